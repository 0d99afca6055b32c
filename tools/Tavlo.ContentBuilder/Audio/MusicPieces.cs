/*
 * Writes the background music as code: each method sets up a Song with its tempo, bars, seed and
 * reverb, adds tracks that pair an instrument with notes, renders it and passes the result through
 * Mixdown.Music. The chord string prog is shared by several accompanying tracks, so most harmony
 * is edited in one place, while melodies are written out and have to be kept in step by hand.
 * Positions are in beats, and bars count from zero. Opening is the one piece that does not loop;
 * it is fitted to a length given by the caller.
 */
namespace Tavlo.ContentBuilder.Audio;

/// <summary>The game's music, written as note lists over chord progressions.</summary>
public static class MusicPieces
{
    /// <summary>
    /// One bar in sixteen steps of a quarter beat, so steps 0 and 8 fall on beats 1 and 3.
    /// Backbeat's hits at steps 4 and 12 fall on beats 2 and 4, between the kicks.
    /// </summary>
    private const string Kick = "x.......x.......";
    private const string Backbeat = "....x.......x...";
    private const string Eighths = "x.o.x.o.x.o.x.o.";

    /// <summary>Title and loading: hopeful, bells over a steady pulse, D major.</summary>
    public static StereoBuffer Title()
    {
        // The arguments are beats a minute, beats a bar, bars and seed: 16 bars of 4 make 64
        // beats, about 36.9 s at 104.
        var song = new Song(104, 4, 16, 101) { Reverb = new Reverb(0.82f, 0.35f) };
        // The durations add up to the song's 64 beats: fourteen chords of 4 and four of 2. A
        // change to one length has to be made good elsewhere, or the chords drift from the melody
        // and miss the loop point.
        const string prog = "D:4 A:4 Bm:4 G:4 D:4 A:4 G:4 A:4 Bm:4 G:4 D:4 A:4 G:4 A:4 Bm:2 G:2 Asus4:2 A:2";
        song.Track(FmInstrument.Bell(), 0.36f, 0.05f, 0.38f).Line(0, """
            f#5:1 e5:.5 d5:.5 a5:2 | e5:1 c#5:.5 e5:.5 a4:2 | d5:1 f#5:.5 b5:.5 a5:1.5 f#5:.5 | g5:1 f#5:.5 e5:.5 d5:1 b4:1
            f#5:1 a5:.5 d6:.5 c#6:1 a5:1 | e5:1.5 f#5:.5 e5:1 c#5:1 | d5:1 e5:.5 f#5:.5 g5:1 b5:1 | a5:3 r:1
            b5:1.5! a5:.5 f#5:1 d5:1 | g5:1.5 f#5:.5 e5:1 d5:1 | f#5:1 a5:1 d6:2! | c#6:1 b5:.5 a5:.5 e5:2
            d5:.5 e5:.5 g5:1 b5:1 a5:1 | a5:1 g5:.5 f#5:.5 e5:2 | f#5:1 d5:1 g5:1 b5:1 | a5:2 c#6:1 e5:1
            """);
        song.Track(FmInstrument.Celesta(), 0.16f, 0.4f, 0.3f).Arpeggio(0, prog, 74, 0.5, [0, 1, 2, 3, 2, 1, 2, 3]);
        song.Track(SubtractiveInstrument.Pad(), 0.1f, -0.3f, 0.45f).Sustain(0, prog, 62, 0.55f);
        song.Track(SubtractiveInstrument.Bass(), 0.3f, 0f, 0.05f).Bass(0, prog, 50, "R:1.5 F:.5 O:1 F:1");
        song.Track(new DrumInstrument(DrumKind.Kick), 0.42f, 0f, 0.04f).Pattern(0, song.Beats, Kick);
        song.Track(new DrumInstrument(DrumKind.Snare), 0.16f, 0.05f, 0.2f).Pattern(0, song.Beats, Backbeat);
        song.Track(new DrumInstrument(DrumKind.ClosedHat), 0.12f, 0.3f, 0.1f).Pattern(0, song.Beats, Eighths);
        // Bar turns a bar count into beats, so the same call serves as start and as length: from
        // beat 32, for 32 beats. The open hat thus joins only in the second half, on step 14, the
        // last eighth of the bar.
        song.Track(new DrumInstrument(DrumKind.OpenHat), 0.07f, -0.3f, 0.2f).Pattern(song.Bar(8), song.Bar(8), "..............x.");
        // Both flags have to agree: the render is made to loop, and the limiter then treats the
        // buffer as a circle, so its gain does not jump at the seam. Music also scales the whole
        // mix to one RMS, so raising a single track's level turns the others down.
        return Mixdown.Music(song.Render(loop: true), loop: true);
    }

    /// <summary>Master entry: gentle and curious, a music box and pizzicato in F with a Lydian lift.</summary>
    public static StereoBuffer Entry()
    {
        var song = new Song(88, 4, 16, 202) { Reverb = new Reverb(0.78f, 0.45f) };
        const string prog = "Fmaj7:4 G:4 Em7:4 Am:4 Fmaj7:4 G:4 Am:4 Am:4 Dm7:4 G:4 Cmaj7:4 Am7:4 Fmaj7:4 G:4 Esus4:4 E:4";
        song.Track(FmInstrument.MusicBox(), 0.34f, 0.2f, 0.4f).Line(0, """
            c6:.5 a5:.5 e5:1 r:.5 f5:.5 a5:1 | b5:.5 g5:.5 d5:1 r:.5 b5:.5 d6:1 | e6:1 d6:.5 b5:.5 g5:1 e5:1 | a5:1.5 c6:.5 e6:1 r:1
            c6:.5 a5:.5 e5:1 r:.5 f5:.5 a5:1 | d6:1 b5:.5 g5:.5 a5:2 | c6:.5 b5:.5 a5:.5 e5:.5 a5:2 | r:4
            f5:.5 a5:.5 c6:.5 d6:.5 e6:1 c6:1 | d6:1 b5:.5 g5:.5 b5:2 | e6:.5 d6:.5 c6:.5 b5:.5 g5:1 e5:1 | a5:1.5 g5:.5 e5:2
            f5:.5 a5:.5 c6:.5 e6:.5 f6:1 e6:1 | d6:1 b5:.5 c6:.5 d6:2 | e6:1 a5:1 b5:2 | g#5:2 e5:1 b5:1
            """);
        var pizz = song.Track(new PluckInstrument { Sustain = 0.6, Brightness = 0.45 }, 0.3f, -0.35f, 0.25f);
        pizz.Legato = 0.5;
        pizz.Arpeggio(0, prog, 60, 0.5, [0, 2, 1, 3, 2, 1, 0, 2]);
        // Bar(7) is the eighth bar, where the music box rests for four beats, so the flute answers
        // there; its second line covers the last four bars.
        song.Track(new FluteInstrument(), 0.16f, -0.1f, 0.4f).Line(song.Bar(7), "e5:1 f5:1 g5:1 b5:1", 0.6f)
            .Line(song.Bar(12), "a4:2 c5:2 | b4:2 d5:2 | e5:4 | d5:4", 0.55f);
        song.Track(SubtractiveInstrument.Pad(), 0.08f, 0.3f, 0.5f).Sustain(0, prog, 64, 0.5f);
        song.Track(SubtractiveInstrument.Bass(), 0.24f, 0f, 0.05f).Bass(0, prog, 53, "R:2 F:1.5 R:.5", 0.7f);
        song.Track(new DrumInstrument(DrumKind.Shaker), 0.1f, 0.4f, 0.15f).Pattern(0, song.Beats, "x.o.x.oox.o.x.o.");
        song.Track(new DrumInstrument(DrumKind.Tom), 0.14f, -0.2f, 0.2f).Line(0, "c3:4 r:4 c3:4 r:4 c3:4 r:4 c3:4 r:4 c3:4 r:4 c3:4 r:4 c3:4 r:4 c3:4 r:4", 0.5f);
        return Mixdown.Music(song.Render(loop: true), loop: true);
    }

    /// <summary>Map, list and photos: a light adventure march in G, brass over oom-pah and snare.</summary>
    public static StereoBuffer Map()
    {
        var song = new Song(116, 4, 16, 505) { Reverb = new Reverb(0.7f, 0.4f) };
        const string prog = "G:4 C:4 D:4 G:4 G:4 Em:4 Am:2 D:2 G:4 C:4 G:4 Am:4 D:4 C:2 D:2 G:2 Em:2 Am:2 D:2 D7:4";
        const string tune = """
            d5:.75 d5:.25 g5:1 b5:1 g5:1 | e5:.75 e5:.25 g5:1 c6:1.5 g5:.5 | f#5:.75 g5:.25 a5:1 d5:1 f#5:1 | g5:2 r:1 d5:1
            b5:.75 a5:.25 g5:1 d5:1 b4:1 | e5:.75 f#5:.25 g5:1 b5:1 e5:1 | a5:1 c6:1 f#5:1 a5:1 | g5:3 r:1
            e5:.5 g5:.5 c6:1! c6:.75 b5:.25 a5:1 | b5:.5 d6:.5 g6:1! d6:1 b5:1 | c6:.75 b5:.25 a5:1 e5:1 a5:1 | f#5:1 a5:1 d6:2
            e6:1 c6:1 d6:1 a5:1 | b5:1 g5:1 e5:1 g5:1 | c6:1 a5:1 f#5:1 d5:1 | a5:1.5 f#5:.5 c6:1 a5:1
            """;
        song.Track(SubtractiveInstrument.Brass(), 0.3f, 0.05f, 0.25f).Line(0, tune, 0.85f, -12);
        // Drops the first two rows of tune, eight bars, and plays the other two from beat 32, so
        // the bell doubles the brass in the second half only. The row breaks in tune therefore
        // matter: with other than four bars a row, the bell would play the wrong part.
        song.Track(FmInstrument.Bell(), 0.14f, 0.35f, 0.3f).Line(song.Bar(8), string.Join(' ', tune.Split('\n')[2..]), 0.6f);
        var stabs = song.Track(new PluckInstrument { Sustain = 0.4, Brightness = 0.55 }, 0.2f, -0.35f, 0.2f);
        stabs.Legato = 0.45;
        stabs.Comp(0, prog, 62, "r:1 x:1");
        song.Track(SubtractiveInstrument.Bass(), 0.34f, 0f, 0.04f).Bass(0, prog, 48, "R:1 r:1 L:1 r:1");
        song.Track(new FluteInstrument(), 0.1f, -0.2f, 0.3f).Line(song.Bar(4), "b5:4 | b5:4 | c6:2 a5:2 | b5:4", 0.5f);
        song.Track(new DrumInstrument(DrumKind.Kick), 0.4f, 0f, 0.03f).Pattern(0, song.Beats, Kick);
        // The regular pattern stops after 15 bars so that the last bar can be a fill, running back
        // into the start of the loop.
        song.Track(new DrumInstrument(DrumKind.Snare), 0.22f, 0.05f, 0.15f)
            .Pattern(0, song.Bar(15), "....x..o....x.oo")
            .Pattern(song.Bar(15), song.Bar(1), "x.o.x.o.ooooxxxx");
        song.Track(new DrumInstrument(DrumKind.ClosedHat), 0.1f, 0.3f, 0.05f).Pattern(0, song.Beats, Eighths);
        song.Track(new DrumInstrument(DrumKind.OpenHat), 0.06f, -0.3f, 0.2f).Pattern(0, song.Beats, "x...............................", 0.25f);
        return Mixdown.Music(song.Render(loop: true), loop: true);
    }

    /// <summary>Master profile: calm and warm, electric piano and flute in F.</summary>
    public static StereoBuffer Profile()
    {
        var song = new Song(78, 4, 16, 808) { Reverb = new Reverb(0.8f, 0.55f) };
        // The closing C7 is the dominant of F, so it pulls back to the opening Fmaj7 when the
        // piece loops; the lengths again make 64 beats.
        const string prog = "Fmaj7:4 Dm7:4 Bbmaj7:4 C:4 Fmaj7:4 Am7:4 Bbmaj7:4 Csus4:2 C:2 Dm7:4 Am7:4 Bbmaj7:4 Fmaj7:4 Gm7:4 Am7:4 Bbmaj7:4 Csus4:2 C7:2";
        song.Track(new FluteInstrument { Breath = 0.08 }, 0.26f, 0.15f, 0.35f).Line(0, """
            a5:1.5 g5:.5 e5:2 | f5:1 a5:1 c6:2 | d6:1.5 c6:.5 a5:1 f5:1 | g5:3 r:1
            a5:1.5 c6:.5 e6:2 | d6:1 c6:1 a5:2 | bb5:1 a5:1 f5:1 d5:1 | f5:2 e5:2
            f5:1 a5:1 d6:1.5 c6:.5 | c6:2 e5:2 | d6:1 f6:1 e6:1 d6:1 | c6:3 r:1
            bb5:1.5 a5:.5 g5:1 f5:1 | e5:1.5 g5:.5 c6:2 | d6:2 c6:1 a5:1 | g5:2 bb5:1 g5:1
            """, 0.7f, -12);
        song.Track(FmInstrument.ElectricPiano(), 0.24f, -0.25f, 0.3f).Arpeggio(0, prog, 62, 0.5, [0, 2, 1, 3, 2, 1, 3, 2], 0.6f);
        song.Track(SubtractiveInstrument.Strings(), 0.09f, 0.35f, 0.5f).Sustain(0, prog, 57, 0.5f);
        song.Track(SubtractiveInstrument.Bass(), 0.28f, 0f, 0.04f).Bass(0, prog, 48, "R:2 F:1.5 O:.5", 0.65f);
        song.Track(new DrumInstrument(DrumKind.Kick), 0.26f, 0f, 0.03f).Pattern(0, song.Beats, "x.........x.....", 0.25f, 0.6f);
        song.Track(new DrumInstrument(DrumKind.Shaker), 0.09f, 0.35f, 0.15f).Pattern(0, song.Beats, "o.x.o.x.o.x.o.xo");
        song.Track(new DrumInstrument(DrumKind.Clap), 0.06f, -0.1f, 0.35f).Pattern(0, song.Beats, "....x.......x...", 0.25f, 0.5f);
        return Mixdown.Music(song.Render(loop: true), loop: true);
    }

    /// <summary>The ending: slow and bittersweet, A minor, piano and strings with a celesta line.</summary>
    public static StereoBuffer Ending()
    {
        // Twelve bars here, 48 beats or about 42.4 s at 68, so prog and the three melody rows are
        // shorter to match.
        var song = new Song(68, 4, 12, 1111) { Reverb = new Reverb(0.88f, 0.5f) };
        const string prog = "Am:4 F:4 C:4 G:4 Dm7:4 Am:4 Fmaj7:4 Esus4:2 E:2 F:4 G:4 Em7:2 Am:2 Dm7:2 E:2";
        song.Track(FmInstrument.Celesta(), 0.3f, 0.1f, 0.45f).Line(0, """
            e5:1.5 a5:.5 c6:2 | c6:1 a5:1 f5:2 | g5:1.5 e5:.5 c6:2 | b5:1 d6:1 b5:1 g5:1
            a5:1.5 f5:.5 d5:2 | e5:1 a5:1 c6:1 e6:1 | e6:2 c6:1 a5:1 | a5:2 g#5:2
            a5:1 c6:1 f6:2 | e6:1 d6:1 b5:2 | b5:1 g5:1 c6:1 e5:1 | d6:1 c6:1 b5:2
            """, 0.75f);
        song.Track(FmInstrument.ElectricPiano(), 0.22f, -0.25f, 0.35f).Arpeggio(0, prog, 57, 0.5, [0, 1, 2, 3, 2, 1, 2, 1], 0.5f);
        song.Track(SubtractiveInstrument.Strings(), 0.12f, 0.3f, 0.55f).Sustain(0, prog, 60, 0.5f);
        song.Track(SubtractiveInstrument.Bass(), 0.22f, 0f, 0.08f).Bass(0, prog, 45, "R:3 F:1", 0.55f);
        return Mixdown.Music(song.Render(loop: true), loop: true);
    }

    /// <summary>The capture scene: tense and playful, E minor, staccato strings and a reedy lead.</summary>
    public static StereoBuffer Capture()
    {
        var song = new Song(124, 4, 16, 1401) { Reverb = new Reverb(0.6f, 0.4f) };
        const string prog = "Em:4 C:4 Em:4 B7:4 Em:4 C:4 Am:2 B7:2 Em:4 Am:4 Em:4 C:4 B7:4 Am:2 B7:2 Em:2 C:2 Am:2 B7:2 B7:4";
        var lead = song.Track(SubtractiveInstrument.Reed(), 0.2f, 0.2f, 0.2f);
        lead.Legato = 0.7;
        lead.Line(0, """
            e5:.5 r:.5 g5:.5 r:.5 b5:.5 a#5:.5 b5:1 | c6:.5 r:.5 b5:.5 r:.5 g5:.5 e5:.5 g5:1 | e5:.5 r:.5 f#5:.5 g5:.5 a5:.5 g5:.5 f#5:1 | d#5:.5 r:.5 f#5:.5 r:.5 a5:1 b5:1
            e6:.5 d6:.5 b5:.5 g5:.5 e5:1 r:1 | c6:.5 b5:.5 g5:.5 e5:.5 c5:1 r:1 | a5:.5 c6:.5 e6:1 d#6:.5 f#5:.5 a5:1 | g5:.5 f#5:.5 e5:1 r:2
            a5:.25 b5:.25 c6:.5 r:.5 a5:.5 e6:1 c6:1 | b5:.25 c6:.25 b5:.5 r:.5 g5:.5 e5:1 g5:1 | e5:.5 g5:.5 c6:.5 e6:.5 d6:.5 c6:.5 g5:1 | f#5:.5 a5:.5 b5:.5 d#6:.5 f#6:1 r:1
            e6:.5 c6:.5 a5:1 d#6:.5 b5:.5 f#5:1 | g5:.5 b5:.5 e6:1 e6:.5 d6:.5 c6:1 | a5:.5 c6:.5 e6:.5 a6:.5 f#6:.5 d#6:.5 b5:1 | a5:.5 f#5:.5 d#5:.5 f#5:.5 b4:1 d#5:1
            """, 0.75f, -12);
        var strings = song.Track(new PluckInstrument { Sustain = 0.5, Brightness = 0.7 }, 0.24f, -0.35f, 0.15f);
        strings.Legato = 0.35;
        strings.Arpeggio(0, prog, 64, 0.5, [0, 2, 1, 2, 3, 2, 1, 2]);
        var bass = song.Track(SubtractiveInstrument.Bass(), 0.3f, 0f, 0.03f);
        bass.Legato = 0.6;
        bass.Bass(0, prog, 47, "R:.5 O:.5 R:.5 O:.5 F:.5 O:.5 R:.5 O:.5");
        // Stabs on the B7 bars at beats 12 and 44. The places and the chord are written out here,
        // so they have to follow a change to prog.
        song.Track(FmInstrument.Bell(), 0.1f, 0.4f, 0.3f).Comp(song.Bar(3), "B7:4", 76, "x:1.5 x:1.5 x:1", 0.5f)
            .Comp(song.Bar(11), "B7:4", 76, "x:1.5 x:1.5 x:1", 0.5f);
        song.Track(new DrumInstrument(DrumKind.Kick), 0.4f, 0f, 0.02f).Pattern(0, song.Beats, "x.....x...x.....");
        song.Track(new DrumInstrument(DrumKind.Clap), 0.16f, -0.05f, 0.2f).Pattern(0, song.Beats, "....x.......x...");
        song.Track(new DrumInstrument(DrumKind.ClosedHat), 0.09f, 0.3f, 0.05f).Pattern(0, song.Beats, "xoxoxoxoxoxoxoxo");
        // Starts at beat 62 and fills the last two beats with four falling hits that lead back
        // into the loop.
        song.Track(new DrumInstrument(DrumKind.Tom), 0.2f, -0.3f, 0.15f).Line(song.Bar(15) + 2, "a3:.5 g3:.5 e3:.5 c3:.5");
        return Mixdown.Music(song.Render(loop: true), loop: true);
    }

    /// <summary>
    /// The opening movie's score, <paramref name="seconds"/> long: a hushed night chord, the circle's
    /// rising arpeggios, a swell, and the title's bell call on a full D major that rings out.
    /// </summary>
    public static StereoBuffer Opening(double seconds)
    {
        // Twenty beats at 90 a minute last 13.3 s whatever seconds is; the argument changes only
        // the tail and the cut. The D chord starts at beat 12, 8 s in, so a length under 8 s would
        // lose the title call.
        var song = new Song(90, 4, 5, 7007) { Reverb = new Reverb(0.9f, 0.4f) };
        const string prog = "Bm:4 G:4 Asus4:2 A:2 D:8";
        song.Track(SubtractiveInstrument.Pad(), 0.14f, -0.2f, 0.5f).Sustain(0, prog, 62, 0.6f);
        song.Track(SubtractiveInstrument.Strings(), 0.1f, 0.3f, 0.5f).Sustain(0, prog, 69, 0.45f);
        // Repeats the chords of prog from its second bar, beats 4 to 12, so the two have to be
        // edited together.
        song.Track(FmInstrument.Celesta(), 0.16f, 0.4f, 0.4f).Arpeggio(song.Bar(1), "G:4 Asus4:2 A:2", 74, 0.25, [0, 1, 2, 3, 4, 5, 6, 7]);
        song.Track(FmInstrument.Bell(), 0.38f, 0f, 0.45f).Line(song.Bar(3), "a4:.5 d5:.5 f#5:.5 a5:.5 d6:2! | f#5:1 a5:1 d6:2", 0.9f);
        song.Track(SubtractiveInstrument.Brass(), 0.16f, -0.1f, 0.3f).Sustain(song.Bar(3), "D:8", 62, 0.7f);
        song.Track(SubtractiveInstrument.Bass(), 0.3f, 0f, 0.1f).Line(0, "b1:4 g1:4 a1:4 d2:8", 0.7f);
        // Eight quarter-beat hits from beat 10 end at beat 12, where the long low note meets the
        // kick, the bell and the brass.
        song.Track(new DrumInstrument(DrumKind.Tom), 0.3f, 0f, 0.3f).Line(song.Bar(2) + 2, ",a2:.25 ,a2:.25 ,a2:.25 ,a2:.25 a2:.25 a2:.25 a2:.25 a2:.25 d2:4!");
        song.Track(new DrumInstrument(DrumKind.Kick), 0.4f, 0f, 0.2f).Play(song.Bar(3), 1, 36, 1f);
        // A target longer than the notes gets extra time to ring out, such as 16 - 13.3 = 2.7 s; a
        // shorter one gets a tail of 0 and Trim cuts the music. Trimming before the mixdown means
        // the RMS is measured on just what is kept.
        StereoBuffer score = song.Render(loop: false, tailSeconds: Math.Max(0.0, seconds - song.Seconds)).Trim(AudioFormat.Samples(seconds));
        // The return value can be ignored because Music changes the buffer in place and returns
        // the same one.
        Mixdown.Music(score, loop: false);
        // The fades come after the levels are set, so the fading end does not count towards the
        // measured loudness.
        score.FadeEnds(0.01, 1.5);
        return score;
    }
}
