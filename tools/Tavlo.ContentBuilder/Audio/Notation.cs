using System.Globalization;

namespace Tavlo.ContentBuilder.Audio;

/// <summary>
/// The text form the pieces are written in. A line is tokens "pitch:beats" ("e5:1", "f#4:.5",
/// "r:2" for a rest), a "!" after the token accents it and a "," before it softens it. A chord is a
/// root and a quality: "D", "Bm", "G7", "Cmaj7", "Am7", "Esus4", "Fadd9", "Bdim".
/// </summary>
public static class Notation
{
    private static readonly Dictionary<string, int[]> Qualities = new(StringComparer.Ordinal)
    {
        [""] = [0, 4, 7],
        ["m"] = [0, 3, 7],
        ["7"] = [0, 4, 7, 10],
        ["maj7"] = [0, 4, 7, 11],
        ["m7"] = [0, 3, 7, 10],
        ["sus4"] = [0, 5, 7],
        ["sus2"] = [0, 2, 7],
        ["add9"] = [0, 4, 7, 14],
        ["madd9"] = [0, 3, 7, 14],
        ["6"] = [0, 4, 7, 9],
        ["dim"] = [0, 3, 6],
        ["aug"] = [0, 4, 8],
    };

    public static IEnumerable<NoteEvent> Line(double startBeat, string line, float velocity = 0.8f)
    {
        double beat = startBeat;
        foreach (string raw in line.Split((char[])[' ', '\n', '\r', '\t', '|'], StringSplitOptions.RemoveEmptyEntries))
        {
            string token = raw;
            float v = velocity;
            if (token.StartsWith(','))
            {
                v *= 0.7f;
                token = token[1..];
            }
            if (token.EndsWith('!'))
            {
                v = Math.Min(1f, v * 1.25f);
                token = token[..^1];
            }
            int colon = token.IndexOf(':');
            if (colon < 0)
                throw new FormatException($"A note needs a length: \"{raw}\"");
            double beats = double.Parse(token[(colon + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture);
            string pitch = token[..colon];
            if (pitch != "r")
                yield return new NoteEvent(beat, beats, Midi(pitch), v);
            beat += beats;
        }
    }

    /// <summary>The MIDI number of a pitch such as "c4" (60), "f#5", "bb3".</summary>
    public static int Midi(string pitch)
    {
        int semitone = NaturalSemitone(pitch, "pitch");
        int at = 1;
        while (at < pitch.Length && (pitch[at] == '#' || pitch[at] == 'b'))
            semitone += pitch[at++] == '#' ? 1 : -1;
        int octave = int.Parse(pitch[at..], NumberStyles.Integer, CultureInfo.InvariantCulture);
        return 12 * (octave + 1) + semitone;
    }

    /// <summary>The root's pitch class (0–11) and the chord's intervals above it.</summary>
    public static (int Root, int[] Intervals) Chord(string name)
    {
        int root = NaturalSemitone(name, "chord");
        int at = 1;
        if (at < name.Length && (name[at] == '#' || name[at] == 'b'))
            root += name[at++] == '#' ? 1 : -1;
        string quality = name[at..];
        if (!Qualities.TryGetValue(quality, out int[]? intervals))
            throw new FormatException($"Unknown chord quality: \"{name}\"");
        return ((root + 12) % 12, intervals);
    }

    /// <summary>The chord's tones placed closest to <paramref name="centre"/>, so pads move smoothly.</summary>
    public static int[] Voicing(string name, int centre)
    {
        (int root, int[] intervals) = Chord(name);
        var notes = new int[intervals.Length];
        for (int i = 0; i < intervals.Length; i++)
        {
            int pc = (root + intervals[i]) % 12;
            int best = centre - 6 + ((pc - (centre - 6)) % 12 + 12) % 12;
            notes[i] = best;
        }
        Array.Sort(notes);
        return notes;
    }

    /// <summary>The root of the chord in the octave at or below <paramref name="ceiling"/>.</summary>
    public static int Bass(string name, int ceiling)
    {
        int root = Chord(name).Root;
        return ceiling - ((ceiling - root) % 12 + 12) % 12;
    }

    /// <summary>The pitch class of the letter that opens <paramref name="text"/>, before any sharp or flat.</summary>
    private static int NaturalSemitone(string text, string kind) => char.ToLowerInvariant(text[0]) switch
    {
        'c' => 0,
        'd' => 2,
        'e' => 4,
        'f' => 5,
        'g' => 7,
        'a' => 9,
        'b' => 11,
        _ => throw new FormatException($"Not a {kind}: \"{text}\""),
    };
}
