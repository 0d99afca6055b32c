/*
 * Builds each note sample by sample: a sine with two weaker harmonics plus filtered noise, shaped
 * by Amp and scaled by velocity.
 */
namespace Tavlo.ContentBuilder.Audio;

/// <summary>A breathy flute or whistle: a few soft harmonics, delayed vibrato and band-passed breath.</summary>
public sealed class FluteInstrument : Instrument
{
    public Envelope Amp { get; init; } = new(0.06, 0.2, 0.85, 0.15);

    public double Breath { get; init; } = 0.12;

    public override float[] Render(double frequency, double held, float velocity, int seed)
    {
        int n = AudioFormat.Samples(Amp.Length(held));
        var output = new float[n];
        var noise = new Noise(seed, 5);
        var breath = new SvFilter(frequency * 2.0, 2.0);
        double phase = 0.0;
        double vibrato = 0.0;
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)AudioFormat.SampleRate;
            // Vibrato waits 0.2 s, then deepens over 0.4 s to 0.5 % of the pitch, so at 440 Hz the
            // tone swings by up to 2.2 Hz from 0.6 s on.
            double depth = t > 0.2 ? 0.005 * Math.Min(1.0, (t - 0.2) / 0.4) : 0.0;
            double f = frequency * (1.0 + depth * Oscillator.Sine(vibrato));
            vibrato = Oscillator.Wrap(vibrato + 5.0 / AudioFormat.SampleRate);
            double tone = Oscillator.Sine(phase) + 0.18 * Oscillator.Sine(2.0 * phase) + 0.06 * Oscillator.Sine(3.0 * phase);
            phase = Oscillator.Wrap(phase + f / AudioFormat.SampleRate);
            // Extra breath at the onset: with the default Breath the noise gain starts at 0.62 and
            // by 40 ms has dropped to about 0.30.
            double chiff = Math.Exp(-t / 0.04);
            double air = breath.BandPass(noise.Next()) * (Breath + 0.5 * chiff);
            output[i] = (float)((tone * 0.8 + air) * Amp.At(t, held) * velocity);
        }
        return output;
    }
}
