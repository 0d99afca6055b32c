/*
 * Synthesises a plucked note by filling a circular delay line with filtered noise and letting it
 * circulate. Each output sample is read about one period behind the write position, averaged with
 * the previous read, scaled by a gain and written back, so high partials die away first. The sound
 * heard is the read value passed through a body filter, a release gate and the velocity.
 */
namespace Tavlo.ContentBuilder.Audio;

/// <summary>A plucked string (Karplus–Strong) with a fractional delay, so high notes stay in tune.</summary>
public sealed class PluckInstrument : Instrument
{
    /// <summary>How long the string rings when held, in seconds to fall by 60 dB.</summary>
    public double Sustain { get; init; } = 1.6;

    /// <summary>0 gives a dull, muted pluck; 1 a bright one.</summary>
    public double Brightness { get; init; } = 0.6;

    public double Release { get; init; } = 0.08;

    public override float[] Render(double frequency, double held, float velocity, int seed)
    {
        var noise = new Noise(seed, 11);
        double period = AudioFormat.SampleRate / frequency;
        int size = (int)period + 4;
        var line = new double[size];
        var pick = new SvFilter(800.0 + 7000.0 * Brightness * velocity);
        for (int i = 0; i < size; i++)
            line[i] = pick.LowPass(noise.Next());
        // The averaging loop dulls high partials but not a constant offset, so the mean is removed
        // before it can circulate.
        double mean = line.Average();
        for (int i = 0; i < size; i++)
            line[i] -= mean;
        // Gain per trip round the line: at 200 Hz a Sustain of 1.6 s holds 320 trips, so each
        // keeps 0.001^(1/320), about 0.979.
        double loopGain = Math.Pow(0.001, period / (Sustain * AudioFormat.SampleRate) / 1.0);
        // Averaging two successive reads delays the signal by half a sample, which is taken off
        // here to hold the pitch.
        double delay = period - 0.5;
        int n = AudioFormat.Samples(held + Release);
        var output = new float[n];
        int write = 0;
        double last = 0.0;
        var body = new SvFilter(frequency * 6.0, 0.6);
        for (int i = 0; i < n; i++)
        {
            double read = write - delay;
            while (read < 0)
                read += size;
            int i0 = (int)read;
            double frac = read - i0;
            double a = line[i0 % size];
            double b = line[(i0 + 1) % size];
            double y = a + (b - a) * frac;
            double averaged = 0.5 * (y + last);
            last = y;
            double t = i / (double)AudioFormat.SampleRate;
            double gain = t <= held ? loopGain : Math.Pow(0.001, 1.0 / (Release * AudioFormat.SampleRate * 0.5));
            line[write] = averaged * Math.Min(gain, loopGain);
            write = (write + 1) % size;
            double gate = t <= held ? 1.0 : Math.Max(0.0, 1.0 - (t - held) / Release);
            output[i] = (float)(body.LowPass(y) * gate * velocity);
        }
        return output;
    }
}
