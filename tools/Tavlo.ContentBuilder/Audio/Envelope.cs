namespace Tavlo.ContentBuilder.Audio;

/// <summary>An ADSR envelope; the release starts when the note is let go and eases out, never steps.</summary>
public readonly record struct Envelope(double Attack, double Decay, double Sustain, double Release)
{
    /// <summary>The level at <paramref name="t"/> seconds for a note held <paramref name="held"/> seconds.</summary>
    public double At(double t, double held)
    {
        if (t < 0.0)
            return 0.0;
        if (t < held)
            return Held(t);
        double from = Held(held);
        double r = (t - held) / Math.Max(Release, 1e-4);
        return r >= 1.0 ? 0.0 : from * (1.0 - r) * (1.0 - r);
    }

    public double Length(double held) => held + Release;

    private double Held(double t)
    {
        if (t < Attack)
            return Smooth(t / Attack);
        double d = t - Attack;
        if (Decay <= 0.0)
            return 1.0;
        return Sustain + (1.0 - Sustain) * Math.Exp(-d / Decay * 3.0);
    }

    private static double Smooth(double x) => x * x * (3.0 - 2.0 * x);
}
