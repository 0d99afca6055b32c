/*
 * Synthesizes one drum hit as mono samples from swept sines, square waves and filtered noise.
 * Render creates the noise source from the seed and hands it to the recipe for the drum's kind. A
 * recipe computes its samples in time order, because oscillator phases and filters carry state
 * from one sample to the next, and passes the buffer through Ramp to soften both ends. Lengths and
 * decay times are fixed in seconds and turned into sample counts by AudioFormat.
 */
namespace Tavlo.ContentBuilder.Audio;

/// <summary>Drums from pitch sweeps and filtered noise; the note's frequency only nudges the tuning.</summary>
public sealed class DrumInstrument(DrumKind kind) : Instrument
{
    /// <summary>
    /// The held time has no effect, since a recipe sets its own length. Frequency reaches the tom
    /// alone, and a kind without its own arm is rendered as a clap.
    /// </summary>
    public override float[] Render(double frequency, double held, float velocity, int seed)
    {
        var noise = new Noise(seed, 7);
        return kind switch
        {
            DrumKind.Kick => Kick(velocity, noise),
            DrumKind.Snare => Snare(velocity, noise),
            DrumKind.ClosedHat => Hat(velocity, noise, 0.045),
            DrumKind.OpenHat => Hat(velocity, noise, 0.28),
            DrumKind.Shaker => Shaker(velocity, noise),
            DrumKind.Tom => Tom(frequency, velocity, noise),
            _ => Clap(velocity, noise),
        };
    }

    private static float[] Kick(float velocity, Noise noise)
    {
        int n = AudioFormat.Samples(0.4);
        var output = new float[n];
        var click = new SvFilter(3000.0);
        double phase = 0.0;
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)AudioFormat.SampleRate;
            // The pitch drops from 158 Hz towards 48 Hz and is near 88 Hz after 35 ms.
            double f = 48.0 + 110.0 * Math.Exp(-t / 0.035);
            // Adding up small phase steps keeps the wave continuous while the pitch moves;
            // computing it as f * t would bend the sweep.
            phase = Oscillator.Wrap(phase + f / AudioFormat.SampleRate);
            double body = Math.Sin(2.0 * Math.PI * phase) * Math.Exp(-t / 0.16);
            double tick = click.LowPass(noise.Next()) * Math.Exp(-t / 0.004) * 0.6;
            // Tanh runs before the velocity is applied, so a softer hit is quieter but has the
            // same shape. It holds the body below about 0.89, and the tick is added outside that
            // limit.
            output[i] = (float)(Math.Tanh(1.4 * body) * velocity + tick * velocity);
        }
        return Ramp(output);
    }

    private static float[] Snare(float velocity, Noise noise)
    {
        int n = AudioFormat.Samples(0.3);
        var output = new float[n];
        var band = new SvFilter(4200.0, 0.7);
        var low = new SvFilter(9000.0);
        double p1 = 0.0;
        double p2 = 0.0;
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)AudioFormat.SampleRate;
            p1 = Oscillator.Wrap(p1 + (185.0 + 40.0 * Math.Exp(-t / 0.01)) / AudioFormat.SampleRate);
            p2 = Oscillator.Wrap(p2 + 330.0 / AudioFormat.SampleRate);
            // The tone decays twice as fast as the rattle below (45 ms against 90 ms), so the hit
            // ends in noise.
            double tone = (Oscillator.Sine(p1) + 0.5 * Oscillator.Sine(p2)) * Math.Exp(-t / 0.045);
            double rattle = low.LowPass(band.BandPass(noise.Next()) * 2.2) * Math.Exp(-t / 0.09);
            output[i] = (float)((0.5 * tone + rattle) * velocity);
        }
        return Ramp(output);
    }

    /// <summary>Six detuned squares at inharmonic ratios under noise, high-passed: a metallic hat.</summary>
    private static float[] Hat(float velocity, Noise noise, double decay)
    {
        double[] ratios = [1.0, 1.342, 1.2312, 1.6532, 1.9523, 2.1523];
        var phases = new double[ratios.Length];
        // Five decay times bring the level below one percent. The closed hat gets 7200 samples and
        // the open hat 44800.
        int n = AudioFormat.Samples(decay * 5.0);
        var output = new float[n];
        var high = new SvFilter(7500.0, 0.9);
        var high2 = new SvFilter(6000.0, 0.6);
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)AudioFormat.SampleRate;
            double metal = 0.0;
            for (int k = 0; k < ratios.Length; k++)
            {
                // A phase in the first half of its cycle gives 1 and otherwise -1, so the sum lies
                // between -6 and 6, and the scaling below brings it to within 0.5 of zero.
                metal += phases[k] < 0.5 ? 1.0 : -1.0;
                phases[k] = Oscillator.Wrap(phases[k] + 310.0 * ratios[k] / AudioFormat.SampleRate);
            }
            double x = metal / ratios.Length * 0.5 + noise.Next();
            // Two high-pass filters in series cut the low part of the squares more steeply than
            // one would.
            double y = high2.HighPass(high.HighPass(x));
            output[i] = (float)(y * Math.Exp(-t / decay) * velocity * 0.6);
        }
        return Ramp(output);
    }

    private static float[] Shaker(float velocity, Noise noise)
    {
        int n = AudioFormat.Samples(0.12);
        var output = new float[n];
        var band = new SvFilter(6500.0, 1.2);
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)AudioFormat.SampleRate;
            // The linear rise over 12 ms outweighs the decay, so the envelope peaks at 12 ms with
            // about 0.67.
            double env = Math.Min(1.0, t / 0.012) * Math.Exp(-t / 0.03);
            output[i] = (float)(band.BandPass(noise.Next()) * env * velocity * 1.4);
        }
        return Ramp(output);
    }

    private static float[] Tom(double frequency, float velocity, Noise noise)
    {
        int n = AudioFormat.Samples(0.5);
        var output = new float[n];
        var skin = new SvFilter(900.0);
        double phase = 0.0;
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)AudioFormat.SampleRate;
            // The pitch starts at one and a half times the note and settles on it: 100 Hz begins
            // at 150 Hz.
            double f = frequency * (1.0 + 0.5 * Math.Exp(-t / 0.03));
            phase = Oscillator.Wrap(phase + f / AudioFormat.SampleRate);
            double body = Oscillator.Sine(phase) * Math.Exp(-t / 0.2);
            double hit = skin.LowPass(noise.Next()) * Math.Exp(-t / 0.02) * 0.5;
            output[i] = (float)((body + hit) * velocity);
        }
        return Ramp(output);
    }

    private static float[] Clap(float velocity, Noise noise)
    {
        int n = AudioFormat.Samples(0.35);
        var output = new float[n];
        var band = new SvFilter(1500.0, 1.5);
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)AudioFormat.SampleRate;
            double bursts = 0.0;
            // Three bursts start at 0, 11 and 22 ms. Each has dropped to about 0.16 when the next
            // begins, so they are heard as separate claps.
            for (int k = 0; k < 3; k++)
            {
                double tk = t - k * 0.011;
                if (tk >= 0.0)
                    bursts += Math.Exp(-tk / 0.006);
            }
            // The longer tail joins just after 22 ms, with the third burst. Max keeps the exponent
            // from going positive before that, and the last factor holds the tail at zero until
            // then.
            double env = bursts + 0.6 * Math.Exp(-Math.Max(0.0, t - 0.022) / 0.08) * (t > 0.022 ? 1.0 : 0.0);
            output[i] = (float)(band.BandPass(noise.Next()) * env * velocity * 1.6);
        }
        return Ramp(output);
    }

    /// <summary>A 1 ms rise and a fade at the end, so a cut-off drum never clicks.</summary>
    private static float[] Ramp(float[] signal)
    {
        // Works in place and returns the same array. The rise covers 32 samples and the fall 640,
        // or the whole signal if it is shorter.
        int rise = Math.Min(signal.Length, AudioFormat.Samples(0.001));
        for (int i = 0; i < rise; i++)
            signal[i] *= i / (float)rise;
        int fall = Math.Min(signal.Length, AudioFormat.Samples(0.02));
        // Counts back from the end, so the last sample becomes exactly zero.
        for (int i = 0; i < fall; i++)
            signal[signal.Length - 1 - i] *= i / (float)fall;
        return signal;
    }
}
