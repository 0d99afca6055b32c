namespace Tavlo.ContentBuilder.Audio;

/// <summary>
/// A cloud of tiny high bell grains drawn from a pentatonic set over the note's length, densest at
/// <see cref="PeakAt"/>: the glitter of reveals and the shimmer of an appearing servant.
/// </summary>
public sealed class SparkleInstrument : Instrument
{
    private static readonly int[] Pentatonic = [0, 2, 4, 7, 9];

    public double GrainsPerSecond { get; init; } = 40.0;

    public double PeakAt { get; init; } = 0.3;

    /// <summary>How much the grains climb in pitch over the note, in octaves.</summary>
    public double Rise { get; init; } = 1.0;

    public override float[] Render(double frequency, double held, float velocity, int seed)
    {
        var noise = new Noise(seed, 17);
        int n = AudioFormat.Samples(held + 0.4);
        var output = new float[n];
        double rootMidi = 69.0 + 12.0 * Math.Log2(frequency / 440.0);
        int grains = (int)(GrainsPerSecond * held);
        int grainLength = AudioFormat.Samples(0.35);
        for (int g = 0; g < grains; g++)
        {
            double x = Math.Pow(noise.Range(0f, 1f), PeakAt < 0.5 ? 1.6 : 0.7);
            double start = x * held;
            int degree = Pentatonic[(int)noise.Range(0f, 5f) % 5];
            double midi = rootMidi + degree + 12.0 * (int)noise.Range(0f, 2f) + 12.0 * Rise * x;
            double f = Instrument.Frequency(midi);
            if (f > AudioFormat.SampleRate * 0.4)
                f /= 2.0;
            double decay = noise.Range(0.04f, 0.12f);
            double level = noise.Range(0.3f, 1f) * (1.0 - 0.6 * Math.Abs(x - PeakAt));
            int offset = AudioFormat.Samples(start);
            double pc = 0.0;
            double pm = 0.0;
            for (int i = 0; i < grainLength && offset + i < n; i++)
            {
                double t = i / (double)AudioFormat.SampleRate;
                double env = Math.Min(1.0, t / 0.001) * Math.Exp(-t / decay);
                output[offset + i] += (float)(level * env * Math.Sin(2.0 * Math.PI * pc + 1.2 * env * Math.Sin(2.0 * Math.PI * pm)) * 0.35);
                pc = Oscillator.Wrap(pc + f / AudioFormat.SampleRate);
                pm = Oscillator.Wrap(pm + f * 3.0 / AudioFormat.SampleRate);
            }
        }
        for (int i = 0; i < n; i++)
            output[i] *= velocity;
        return output;
    }
}
