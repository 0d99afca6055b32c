namespace Tavlo.ContentBuilder.Audio;

/// <summary>Band-limited waveforms (PolyBLEP), so saws and squares do not alias into hiss at 32 kHz.</summary>
public static class Oscillator
{
    public static double Sine(double phase) => Math.Sin(2.0 * Math.PI * phase);

    /// <summary>A saw in [-1, 1] at the phase in [0, 1) advancing by <paramref name="step"/> per sample.</summary>
    public static double Saw(double phase, double step) => 2.0 * phase - 1.0 - Blep(phase, step);

    public static double Square(double phase, double step, double width = 0.5)
    {
        double value = phase < width ? 1.0 : -1.0;
        return value + Blep(phase, step) - Blep(Wrap(phase + 1.0 - width), step);
    }

    /// <summary>A triangle; its harmonics fall fast enough that it needs no correction.</summary>
    public static double Triangle(double phase) => 1.0 - 4.0 * Math.Abs(phase - 0.5);

    public static double Wrap(double phase) => phase - Math.Floor(phase);

    private static double Blep(double t, double dt)
    {
        if (dt <= 0.0)
            return 0.0;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1.0;
        }
        if (t > 1.0 - dt)
        {
            t = (t - 1.0) / dt;
            return t * t + t + t + 1.0;
        }
        return 0.0;
    }
}
