using System.Globalization;

namespace Tavlo.ContentBuilder.Audio;

/// <summary>One instrument's notes in a <see cref="Song"/>, with its level, pan and reverb send.</summary>
public sealed class SongTrack(Instrument instrument, float gain, float pan, float reverb)
{
    private readonly List<NoteEvent> _notes = [];

    public Instrument Instrument => instrument;

    public float Gain => gain;

    public float Pan => pan;

    public float ReverbSend => reverb;

    /// <summary>How much of each note's written length sounds; below 1 gives detached notes.</summary>
    public double Legato { get; set; } = 0.92;

    public IReadOnlyList<NoteEvent> Notes => _notes;

    public SongTrack Play(double beat, double beats, double midi, float velocity = 0.8f)
    {
        _notes.Add(new NoteEvent(beat, beats, midi, velocity));
        return this;
    }

    /// <summary>Adds a written line (see <see cref="Notation"/>) from <paramref name="beat"/> on.</summary>
    public SongTrack Line(double beat, string line, float velocity = 0.8f, int transpose = 0)
    {
        foreach (NoteEvent note in Notation.Line(beat, line, velocity))
            _notes.Add(note with { Midi = note.Midi + transpose });
        return this;
    }

    /// <summary>Holds each chord of a progression ("D:4 A:4 …") voiced around <paramref name="centre"/>.</summary>
    public SongTrack Sustain(double beat, string progression, int centre, float velocity = 0.6f)
    {
        foreach ((double at, double beats, string chord) in Chords(beat, progression))
            foreach (int midi in Notation.Voicing(chord, centre))
                Play(at, beats, midi, velocity);
        return this;
    }

    /// <summary>
    /// Broken chords: every <paramref name="step"/> beats the next tone of the chord's voicing (and
    /// its octave above) in the given order of indices.
    /// </summary>
    public SongTrack Arpeggio(double beat, string progression, int centre, double step, int[] order, float velocity = 0.7f)
    {
        foreach ((double at, double beats, string chord) in Chords(beat, progression))
        {
            int[] voicing = Notation.Voicing(chord, centre);
            int k = 0;
            for (double t = 0.0; t < beats - 1e-9; t += step, k++)
            {
                int index = order[k % order.Length];
                int midi = voicing[index % voicing.Length] + 12 * (index / voicing.Length);
                float accent = k % order.Length == 0 ? 1f : 0.85f;
                Play(at + t, step, midi, velocity * accent);
            }
        }
        return this;
    }

    /// <summary>
    /// Chord stabs: the whole voicing on every "x" of a rhythm ("r:1 x:1") repeated through each chord.
    /// </summary>
    public SongTrack Comp(double beat, string progression, int centre, string rhythm, float velocity = 0.6f)
    {
        string[] tokens = rhythm.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        foreach ((double at, double beats, string chord) in Chords(beat, progression))
        {
            int[] voicing = Notation.Voicing(chord, centre);
            double t = 0.0;
            for (int k = 0; t < beats - 1e-9; k++)
            {
                string token = tokens[k % tokens.Length];
                double length = double.Parse(token[2..], NumberStyles.Float, CultureInfo.InvariantCulture);
                if (token[0] == 'x')
                    foreach (int midi in voicing)
                        Play(at + t, Math.Min(length, beats - t), midi, velocity);
                t += length;
            }
        }
        return this;
    }

    /// <summary>
    /// A bass figure repeated through each chord: tokens "R" root, "F" fifth, "T" third, "O" octave,
    /// "L" the fifth below, "r" rest, each with a length ("R:1 F:.5 O:.5").
    /// </summary>
    public SongTrack Bass(double beat, string progression, int ceiling, string figure, float velocity = 0.85f)
    {
        string[] tokens = figure.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        foreach ((double at, double beats, string chord) in Chords(beat, progression))
        {
            int root = Notation.Bass(chord, ceiling);
            int[] intervals = Notation.Chord(chord).Intervals;
            double t = 0.0;
            for (int k = 0; t < beats - 1e-9; k++)
            {
                string token = tokens[k % tokens.Length];
                double length = double.Parse(token[2..], NumberStyles.Float, CultureInfo.InvariantCulture);
                int? midi = token[0] switch
                {
                    'R' => root,
                    'F' => root + intervals[2],
                    'T' => root + intervals[1],
                    'O' => root + 12,
                    'L' => root + intervals[2] - 12,
                    _ => null,
                };
                if (midi is int m)
                    Play(at + t, Math.Min(length, beats - t), m, velocity * (k == 0 ? 1f : 0.88f));
                t += length;
            }
        }
        return this;
    }

    /// <summary>
    /// A drum pattern of steps ("x" full, "o" soft, "." silent), repeated from <paramref name="beat"/>
    /// for <paramref name="beats"/> beats, one step every <paramref name="step"/> beats.
    /// </summary>
    public SongTrack Pattern(double beat, double beats, string pattern, double step = 0.25, float velocity = 0.8f)
    {
        string steps = pattern.Replace(" ", "", StringComparison.Ordinal);
        int count = (int)Math.Round(beats / step);
        for (int k = 0; k < count; k++)
        {
            char c = steps[k % steps.Length];
            if (c == 'x')
                Play(beat + k * step, step, 60, velocity);
            else if (c == 'o')
                Play(beat + k * step, step, 60, velocity * 0.5f);
        }
        return this;
    }

    private static IEnumerable<(double At, double Beats, string Chord)> Chords(double beat, string progression)
    {
        double at = beat;
        foreach (string token in progression.Split((char[])[' ', '|', '\n'], StringSplitOptions.RemoveEmptyEntries))
        {
            int colon = token.IndexOf(':');
            double beats = double.Parse(token[(colon + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture);
            yield return (at, beats, token[..colon]);
            at += beats;
        }
    }
}
