/*
 * Renders one note by summing detuned saw and square voices, adding an optional sine an octave
 * below, passing the mix through a resonant low-pass and scaling it by an amplitude envelope and
 * the velocity. The factory methods just fill in settings; Render does the synthesis from them.
 * Phases, filter and noise are locals of Render, so one note leaves nothing behind for the next.
 */
namespace Tavlo.ContentBuilder.Audio;

/// <summary>
/// Detuned band-limited saws and squares through a low-pass whose cutoff follows its own envelope:
/// soft pads and strings, round basses, brass-like leads.
/// </summary>
public sealed class SubtractiveInstrument : Instrument
{
    public Envelope Amp { get; init; } = new(0.01, 0.2, 0.7, 0.2);

    public Envelope FilterEnvelope { get; init; } = new(0.01, 0.3, 0.3, 0.3);

    /// <summary>
    /// Cutoff as a multiple of the note's frequency, so the timbre keeps its character across the
    /// keyboard.
    /// </summary>
    public double CutoffRatio { get; init; } = 2.0;

    /// <summary>
    /// Extra multiples added to CutoffRatio as the filter envelope opens. With Bass settings, an
    /// envelope of 1 and velocity 1, the cutoff reaches 2 + 7 = 9 times the note.
    /// </summary>
    public double CutoffEnvelopeRatio { get; init; } = 4.0;

    public double Resonance { get; init; } = 0.8;

    /// <summary>Detune of the outer voices in cents; the voices spread the sound like an ensemble.</summary>
    public double Detune { get; init; } = 8.0;

    public int Voices { get; init; } = 2;

    public double SawLevel { get; init; } = 1.0;

    public double SquareLevel { get; init; }

    public double SubLevel { get; init; }

    public double VibratoDepth { get; init; }

    public double VibratoDelay { get; init; } = 0.25;

    public static SubtractiveInstrument Pad() => new()
    {
        Amp = new Envelope(0.45, 0.8, 0.8, 1.2),
        FilterEnvelope = new Envelope(0.9, 1.5, 0.5, 1.2),
        CutoffRatio = 1.6,
        CutoffEnvelopeRatio = 2.0,
        Resonance = 0.6,
        Detune = 11.0,
        Voices = 3,
    };

    public static SubtractiveInstrument Strings() => new()
    {
        Amp = new Envelope(0.25, 0.5, 0.85, 0.6),
        FilterEnvelope = new Envelope(0.3, 0.8, 0.6, 0.6),
        CutoffRatio = 2.5,
        CutoffEnvelopeRatio = 2.0,
        Resonance = 0.7,
        Detune = 7.0,
        Voices = 3,
        VibratoDepth = 0.003,
        VibratoDelay = 0.3,
    };

    public static SubtractiveInstrument Bass() => new()
    {
        Amp = new Envelope(0.005, 0.25, 0.6, 0.08),
        FilterEnvelope = new Envelope(0.002, 0.18, 0.15, 0.1),
        CutoffRatio = 2.0,
        CutoffEnvelopeRatio = 7.0,
        Resonance = 0.9,
        Detune = 3.0,
        Voices = 1,
        SawLevel = 0.6,
        SquareLevel = 0.3,
        SubLevel = 0.8,
    };

    public static SubtractiveInstrument Brass() => new()
    {
        Amp = new Envelope(0.03, 0.3, 0.75, 0.12),
        FilterEnvelope = new Envelope(0.06, 0.35, 0.45, 0.15),
        CutoffRatio = 1.5,
        CutoffEnvelopeRatio = 6.0,
        Resonance = 0.75,
        Detune = 6.0,
        Voices = 2,
        VibratoDepth = 0.004,
        VibratoDelay = 0.22,
    };

    public static SubtractiveInstrument Reed() => new()
    {
        Amp = new Envelope(0.02, 0.15, 0.8, 0.08),
        FilterEnvelope = new Envelope(0.02, 0.2, 0.5, 0.1),
        CutoffRatio = 3.0,
        CutoffEnvelopeRatio = 3.0,
        Resonance = 1.1,
        Detune = 0.0,
        Voices = 1,
        SawLevel = 0.0,
        SquareLevel = 1.0,
        VibratoDepth = 0.005,
        VibratoDelay = 0.15,
    };

    public override float[] Render(double frequency, double held, float velocity, int seed)
    {
        // The amplitude envelope decides the length, so its tail after the held time can fit in
        // the buffer.
        int n = AudioFormat.Samples(Amp.Length(held));
        var output = new float[n];
        var noise = new Noise(seed, 3);
        var phases = new double[Voices];
        var ratios = new double[Voices];
        for (int v = 0; v < Voices; v++)
        {
            // Random start phases keep the voices from starting in step. The vibrato phase is
            // drawn from the same noise afterwards, so adding or reordering draws changes what a
            // given seed sounds like.
            phases[v] = noise.Range(0f, 1f);
            // Spreads the voices evenly from -Detune to +Detune: three voices at 11 cents get -11,
            // 0 and +11, the last a ratio of about 1.0064. A single voice stays in tune, which
            // also avoids dividing by Voices - 1 = 0.
            double cents = Voices == 1 ? 0.0 : Detune * (2.0 * v / (Voices - 1) - 1.0);
            ratios[v] = Math.Pow(2.0, cents / 1200.0);
        }
        double sub = 0.0;
        var filter = new SvFilter(frequency * CutoffRatio, Resonance);
        double vibratoPhase = noise.Range(0f, 1f);
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)AudioFormat.SampleRate;
            double vib = 1.0;
            if (VibratoDepth > 0.0 && t > VibratoDelay)
            {
                // Vibrato grows to full depth over 0.3 s once the delay has passed, so the pitch
                // does not jump when it sets in.
                double depth = VibratoDepth * Math.Min(1.0, (t - VibratoDelay) / 0.3);
                vib = 1.0 + depth * Oscillator.Sine(vibratoPhase);
                vibratoPhase = Oscillator.Wrap(vibratoPhase + 5.2 / AudioFormat.SampleRate);
            }
            double sample = 0.0;
            for (int v = 0; v < Voices; v++)
            {
                double step = frequency * ratios[v] * vib / AudioFormat.SampleRate;
                if (SawLevel > 0.0)
                    sample += SawLevel * Oscillator.Saw(phases[v], step);
                if (SquareLevel > 0.0)
                    sample += SquareLevel * Oscillator.Square(phases[v], step);
                phases[v] = Oscillator.Wrap(phases[v] + step);
            }
            // Averaging keeps the level from growing with the voice count; the sub is added
            // afterwards and so is not thinned out by it.
            sample /= Voices;
            if (SubLevel > 0.0)
            {
                sample += SubLevel * Oscillator.Sine(sub);
                sub = Oscillator.Wrap(sub + frequency * 0.5 * vib / AudioFormat.SampleRate);
            }
            // Coefficients are refreshed every 16 samples because Set costs a tangent. Velocity
            // scales the sweep: at 0.5 the factor is 0.7, so softer notes are duller as well as
            // quieter.
            if ((i & 15) == 0)
            {
                double env = FilterEnvelope.At(t, held);
                filter.Set(frequency * (CutoffRatio + CutoffEnvelopeRatio * env * (0.4 + 0.6 * velocity)), Resonance);
            }
            output[i] = (float)(filter.LowPass(sample) * Amp.At(t, held) * velocity);
        }
        return output;
    }
}
