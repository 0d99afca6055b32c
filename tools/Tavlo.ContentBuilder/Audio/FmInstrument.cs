/*
 * Renders a note by adding up carrier and modulator pairs, each with its own ratios, level and
 * decays. The static factories choose the pairs; Render runs them one after another into one
 * buffer, and Gate gives them a shared attack and release. Velocity acts twice, on the brightness
 * of the pairs and on the loudness of the sum.
 */
namespace Tavlo.ContentBuilder.Audio;

/// <summary>
/// Two-operator FM voices summed: bells (inharmonic ratios), celesta and music box (harmonic ratios
/// with a short bright strike), electric piano (ratio 1, soft index).
/// </summary>
public sealed class FmInstrument(params FmPair[] pairs) : Instrument
{
    public double Release { get; init; } = 0.25;

    public double Attack { get; init; } = 0.002;

    public static FmInstrument Bell() => new(
        new FmPair(1.0, 3.5, 3.2, 0.9, 1.0, 2.2),
        new FmPair(2.0, 1.0, 0.6, 0.15, 0.25, 0.6))
    { Release = 0.6 };

    public static FmInstrument Celesta() => new(
        new FmPair(1.0, 1.0, 1.1, 0.25, 1.0, 1.1),
        new FmPair(4.0, 1.0, 0.9, 0.04, 0.22, 0.12))
    { Release = 0.3 };

    public static FmInstrument MusicBox() => new(
        new FmPair(1.0, 5.0, 0.7, 0.08, 1.0, 0.9),
        new FmPair(3.0, 1.0, 0.4, 0.05, 0.15, 0.2))
    { Release = 0.35 };

    public static FmInstrument ElectricPiano() => new(
        new FmPair(1.0, 1.0, 1.6, 0.5, 1.0, 2.5),
        new FmPair(1.0, 14.0, 0.5, 0.02, 0.18, 0.05))
    { Release = 0.35, Attack = 0.003 };

    public override float[] Render(double frequency, double held, float velocity, int seed)
    {
        double length = held + Release;
        int n = AudioFormat.Samples(length);
        var output = new float[n];
        // Scales the modulation index, so soft notes are duller as well as quieter: velocity 1
        // gives 1.0 and 0.5 gives 0.775.
        double brightness = 0.55 + 0.45 * velocity;
        foreach (FmPair pair in pairs)
        {
            double fc = frequency * pair.Carrier;
            // A carrier above half the sample rate would fold back as a false lower pitch, so
            // pairs are dropped from 0.45 of the rate up; very high notes keep only their lower
            // pairs.
            if (fc >= AudioFormat.SampleRate * 0.45)
                continue;
            double fm = frequency * pair.Modulator;
            double pc = 0.0;
            double pm = 0.0;
            double dc = fc / AudioFormat.SampleRate;
            double dm = fm / AudioFormat.SampleRate;
            for (int i = 0; i < n; i++)
            {
                double t = i / (double)AudioFormat.SampleRate;
                double index = pair.Index * brightness * Math.Exp(-t / pair.IndexDecay);
                double amp = pair.Level * Math.Exp(-t / pair.Decay) * Gate(t, held);
                output[i] += (float)(amp * Math.Sin(2.0 * Math.PI * pc + index * Math.Sin(2.0 * Math.PI * pm)));
                pc = Oscillator.Wrap(pc + dc);
                pm = Oscillator.Wrap(pm + dm);
            }
        }
        for (int i = 0; i < n; i++)
            output[i] *= velocity;
        return output;
    }

    private double Gate(double t, double held)
    {
        double a = t < Attack ? t / Attack : 1.0;
        if (t <= held)
            return a;
        double r = (t - held) / Release;
        // Squaring makes the release ease into zero: halfway through, a quarter of the level is
        // left. The factor a lets a note held for less than Attack go on rising while it is
        // released.
        return r >= 1.0 ? 0.0 : a * (1.0 - r) * (1.0 - r);
    }
}
