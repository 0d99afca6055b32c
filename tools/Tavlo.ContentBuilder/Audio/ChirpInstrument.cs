namespace Tavlo.ContentBuilder.Audio;

/// <summary>
/// A soft tone gliding to <see cref="Glide"/> times its pitch with a short, rounded envelope:
/// button clicks, pops, risers and the springy hop.
/// </summary>
public sealed class ChirpInstrument : Instrument
{
    public double Glide { get; init; } = 1.0;

    /// <summary>How fast the glide happens, in seconds; shorter gives a snappier click.</summary>
    public double GlideTime { get; init; } = 0.05;

    public double Decay { get; init; } = 0.08;

    /// <summary>A wobble of this depth (ratio) at <see cref="WobbleRate"/> Hz that dies away: a spring.</summary>
    public double Wobble { get; init; }

    public double WobbleRate { get; init; } = 14.0;

    /// <summary>Level of the second and third harmonics, so the tone is woody, not a bare sine.</summary>
    public double Harmonics { get; init; } = 0.3;

    public override float[] Render(double frequency, double held, float velocity, int seed)
    {
        int n = Math.Max(1, AudioFormat.Samples(held + Decay * 4.0));
        var output = new float[n];
        double phase = 0.0;
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)AudioFormat.SampleRate;
            double glide = 1.0 + (Glide - 1.0) * (1.0 - Math.Exp(-t / GlideTime));
            double wobble = 1.0 + Wobble * Math.Sin(2.0 * Math.PI * WobbleRate * t) * Math.Exp(-t / 0.15);
            phase = Oscillator.Wrap(phase + frequency * glide * wobble / AudioFormat.SampleRate);
            double tone = Oscillator.Sine(phase) + Harmonics * (0.6 * Oscillator.Sine(2.0 * phase) + 0.3 * Oscillator.Sine(3.0 * phase));
            double attack = Math.Min(1.0, t / 0.0015);
            double env = t < held ? attack : attack * Math.Exp(-(t - held) / Decay);
            output[i] = (float)(tone * env * velocity);
        }
        return output;
    }
}
