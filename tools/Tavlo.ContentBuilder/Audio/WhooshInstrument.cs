namespace Tavlo.ContentBuilder.Audio;

/// <summary>
/// Band-passed noise whose centre glides from <see cref="From"/> over <see cref="Peak"/> to
/// <see cref="To"/> (ratios of the note's frequency) while it swells and fades: swishes, whooshes, paper.
/// </summary>
public sealed class WhooshInstrument : Instrument
{
    public double From { get; init; } = 0.5;

    public double Peak { get; init; } = 4.0;

    public double To { get; init; } = 1.0;

    /// <summary>Where in the note (0–1) the sweep and the loudness peak.</summary>
    public double PeakAt { get; init; } = 0.4;

    public double Q { get; init; } = 1.2;

    /// <summary>Random amplitude flutter (0–1) at about 40 Hz, for paper and cloth.</summary>
    public double Flutter { get; init; }

    public override float[] Render(double frequency, double held, float velocity, int seed)
    {
        int n = Math.Max(1, AudioFormat.Samples(held));
        var output = new float[n];
        var noise = new Noise(seed, 13);
        var flutterNoise = new Noise(seed, 14);
        var filter = new SvFilter(frequency * From, Q);
        var second = new SvFilter(frequency * From, Q);
        double flutter = 1.0;
        double flutterTarget = 1.0;
        for (int i = 0; i < n; i++)
        {
            double x = i / (double)n;
            double ratio = x < PeakAt
                ? From * Math.Pow(Peak / From, x / PeakAt)
                : Peak * Math.Pow(To / Peak, (x - PeakAt) / (1.0 - PeakAt));
            if ((i & 7) == 0)
            {
                filter.Set(frequency * ratio, Q);
                second.Set(frequency * ratio, Q);
            }
            double env = x < PeakAt ? Math.Sin(x / PeakAt * Math.PI / 2.0) : Math.Pow(Math.Cos((x - PeakAt) / (1.0 - PeakAt) * Math.PI / 2.0), 2.0);
            if (Flutter > 0.0)
            {
                if (i % (AudioFormat.SampleRate / 40) == 0)
                    flutterTarget = 1.0 - Flutter * (flutterNoise.Next() * 0.5 + 0.5);
                flutter += (flutterTarget - flutter) * 0.004;
            }
            output[i] = (float)(second.BandPass(filter.BandPass(noise.Next())) * env * flutter * velocity * 2.5);
        }
        return output;
    }
}
