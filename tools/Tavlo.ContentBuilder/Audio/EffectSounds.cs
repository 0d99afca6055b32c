namespace Tavlo.ContentBuilder.Audio;

/// <summary>The game's sound effects. Times are in seconds: each effect is a song at 60 beats a minute.</summary>
public static class EffectSounds
{
    /// <summary>The fifteen rising hit tones: the G major scale from G4 to G6.</summary>
    private static readonly int[] HitScale = [67, 69, 71, 72, 74, 76, 78, 79, 81, 83, 84, 86, 88, 90, 91];

    public const int HitCount = 15;

    /// <summary>A soft, woody button click.</summary>
    public static StereoBuffer Press() => Make(0.16, 1, 0.3f, song =>
    {
        song.Track(new ChirpInstrument { Glide = 0.62, GlideTime = 0.012, Decay = 0.018, Harmonics = 0.45 }, 0.8f, 0f, 0.08f).Play(0, 0.004, Hz(1500));
        song.Track(new WhooshInstrument { From = 1.0, Peak = 1.5, To = 1.0, PeakAt = 0.1, Q = 1.5 }, 0.25f, 0f, 0.05f).Play(0, 0.012, Hz(3200));
        song.Track(FmInstrument.Celesta(), 0.12f, 0.1f, 0.2f).Play(0.004, 0.02, Notation.Midi("e7"), 0.5f);
    });

    /// <summary>The card's first sparkle: a quick rising arpeggio in glitter.</summary>
    public static StereoBuffer Reveal1() => Make(1.1, 5, 0.7f, song =>
    {
        song.Track(FmInstrument.Celesta(), 0.5f, 0.15f, 0.35f).Line(0, "d6:.05 f#6:.05 a6:.05 d7:.05 f#7:.4");
        song.Track(new SparkleInstrument { GrainsPerSecond = 60, PeakAt = 0.3 }, 0.5f, -0.2f, 0.4f).Play(0, 0.6, Notation.Midi("d6"));
        song.Track(new WhooshInstrument { From = 2, Peak = 8, To = 10, PeakAt = 0.5, Q = 0.9 }, 0.12f, 0.3f, 0.3f).Play(0, 0.5, Hz(1000));
    });

    /// <summary>The card's second sparkle: a brighter burst over a bell cluster.</summary>
    public static StereoBuffer Reveal2() => Make(1.5, 6, 0.75f, song =>
    {
        song.Track(FmInstrument.Bell(), 0.3f, 0f, 0.4f).Play(0, 0.6, Notation.Midi("a5"), 0.8f).Play(0.01, 0.6, Notation.Midi("e6"), 0.7f)
            .Play(0.02, 0.6, Notation.Midi("a6"), 0.7f).Play(0.03, 0.6, Notation.Midi("c#7"), 0.6f);
        song.Track(new SparkleInstrument { GrainsPerSecond = 90, PeakAt = 0.15, Rise = 0.5 }, 0.55f, 0.2f, 0.45f).Play(0, 0.9, Notation.Midi("a6"));
        song.Track(new WhooshInstrument { From = 1, Peak = 6, To = 3, PeakAt = 0.2, Q = 0.8 }, 0.18f, -0.3f, 0.3f).Play(0, 0.7, Hz(900));
    });

    /// <summary>The card's final flourish: a full chord with a low boom and glitter.</summary>
    public static StereoBuffer Reveal3() => Make(2.4, 7, 0.85f, song =>
    {
        song.Track(SubtractiveInstrument.Brass(), 0.22f, -0.1f, 0.35f).Sustain(0, "D:1.1", 66, 0.9f);
        song.Track(FmInstrument.Bell(), 0.3f, 0.1f, 0.45f).Line(0, "d5:.1 a5:.1 d6:.1 f#6:1", 0.85f).Play(0.3, 1, Notation.Midi("a6"), 0.7f);
        song.Track(new DrumInstrument(DrumKind.Kick), 0.5f, 0f, 0.3f).Play(0, 1, 36, 1f);
        song.Track(new DrumInstrument(DrumKind.OpenHat), 0.15f, 0.3f, 0.4f).Play(0, 1, 60, 0.8f);
        song.Track(new SparkleInstrument { GrainsPerSecond = 70, PeakAt = 0.2 }, 0.45f, 0.25f, 0.5f).Play(0.05, 1.4, Notation.Midi("d6"));
    });

    /// <summary>The Master's cut-in: a broad whoosh that crosses from left to right.</summary>
    public static StereoBuffer CutIn() => Make(1.0, 8, 0.6f, song =>
    {
        song.Track(new WhooshInstrument { From = 0.3, Peak = 4, To = 0.8, PeakAt = 0.45, Q = 0.9 }, 0.7f, -0.6f, 0.3f).Play(0, 0.8, Hz(1000));
        song.Track(new WhooshInstrument { From = 0.4, Peak = 5, To = 1.0, PeakAt = 0.5, Q = 1.1 }, 0.6f, 0.6f, 0.3f).Play(0.12, 0.75, Hz(1000));
        song.Track(new ChirpInstrument { Glide = 2.2, GlideTime = 0.3, Decay = 0.15, Harmonics = 0.6 }, 0.12f, 0f, 0.3f).Play(0.1, 0.3, Hz(180));
    });

    /// <summary>A quick page flick: two short paper rustles.</summary>
    public static StereoBuffer PageFlick() => Make(0.45, 9, 0.4f, song =>
    {
        var paper = new WhooshInstrument { From = 1.5, Peak = 3.5, To = 2.5, PeakAt = 0.3, Q = 0.7, Flutter = 0.6 };
        song.Track(paper, 0.8f, -0.2f, 0.15f).Play(0, 0.14, Hz(1400)).Play(0.12, 0.22, Hz(1100), 0.8f);
    });

    /// <summary>A smooth slide with a small soft note at its end.</summary>
    public static StereoBuffer Slide() => Make(0.55, 10, 0.5f, song =>
    {
        song.Track(new WhooshInstrument { From = 0.8, Peak = 3, To = 2, PeakAt = 0.6, Q = 1.0 }, 0.7f, 0.2f, 0.2f).Play(0, 0.3, Hz(1000));
        song.Track(FmInstrument.Celesta(), 0.3f, 0.2f, 0.3f).Play(0.24, 0.05, Notation.Midi("a6"), 0.6f);
    });

    /// <summary>The gender carousel turning: a swish, a tick and a note.</summary>
    public static StereoBuffer Carousel() => Make(0.6, 11, 0.5f, song =>
    {
        song.Track(new WhooshInstrument { From = 0.6, Peak = 2.5, To = 1.5, PeakAt = 0.5, Q = 1.0 }, 0.65f, -0.25f, 0.2f).Play(0, 0.28, Hz(1000));
        song.Track(new ChirpInstrument { Glide = 0.7, GlideTime = 0.01, Decay = 0.015 }, 0.4f, 0.2f, 0.1f).Play(0.22, 0.003, Hz(1800));
        song.Track(new PluckInstrument { Sustain = 0.5, Brightness = 0.6 }, 0.35f, 0.1f, 0.3f).Play(0.24, 0.2, Notation.Midi("e5"), 0.7f);
    });

    /// <summary>The secret servant: a magical chime over a swelling chord.</summary>
    public static StereoBuffer Secret() => Make(3.0, 12, 0.9f, song =>
    {
        song.Track(FmInstrument.Bell(), 0.32f, 0.1f, 0.5f).Line(0, "e6:.15 g#6:.15 b6:.15 e7:1.2!", 0.8f).Play(0.45, 1.2, Notation.Midi("b5"), 0.6f);
        song.Track(FmInstrument.Celesta(), 0.18f, -0.3f, 0.45f).Line(0.6, "b6:.1 g#6:.1 e6:.1 b6:.1 e7:.6", 0.6f);
        song.Track(SubtractiveInstrument.Pad(), 0.18f, -0.1f, 0.5f).Sustain(0, "E:1.6", 64, 0.8f);
        song.Track(new SparkleInstrument { GrainsPerSecond = 45, PeakAt = 0.4, Rise = 0.7 }, 0.4f, 0.3f, 0.5f).Play(0.2, 1.6, Notation.Midi("e6"));
    });

    /// <summary>The level-up fanfare: a brass call up the major chord over a kick, a bell on top and sparkles.</summary>
    public static StereoBuffer LevelUp() => Make(2.6, 13, 0.85f, song =>
    {
        song.Track(SubtractiveInstrument.Brass(), 0.24f, -0.15f, 0.35f).Line(0, "c5:.12 e5:.12 g5:.12 c6:1.2", 0.85f);
        song.Track(SubtractiveInstrument.Brass(), 0.16f, 0.15f, 0.35f).Line(0.36, "e5:1.2", 0.7f).Line(0.36, "g5:1.2", 0.7f);
        song.Track(FmInstrument.Bell(), 0.26f, 0.1f, 0.45f).Play(0.36, 1.1, Notation.Midi("c7"), 0.7f).Play(0.5, 1, Notation.Midi("g6"), 0.5f);
        song.Track(new DrumInstrument(DrumKind.Kick), 0.45f, 0f, 0.3f).Play(0, 1, 36, 0.8f).Play(0.36, 1, 36, 1f);
        song.Track(new DrumInstrument(DrumKind.OpenHat), 0.14f, 0.3f, 0.4f).Play(0.36, 1, 60, 0.8f);
        song.Track(new SparkleInstrument { GrainsPerSecond = 60, PeakAt = 0.3 }, 0.4f, 0.25f, 0.5f).Play(0.3, 1.5, Notation.Midi("c6"));
    });

    /// <summary>Hit tone <paramref name="index"/> of 15: a thump and a crack, then a bell that climbs the scale.</summary>
    public static StereoBuffer Hit(int index)
    {
        bool last = index == HitCount - 1;
        return Make(last ? 1.6 : 0.7, 100 + index, last ? 0.8f : 0.5f, song =>
        {
            float lift = index / (float)(HitCount - 1);
            song.Track(new ChirpInstrument { Glide = 0.45, GlideTime = 0.03, Decay = 0.05, Harmonics = 0.2 }, 0.55f, 0f, 0.05f).Play(0, 0.01, Hz(160));
            song.Track(new DrumInstrument(DrumKind.Snare), 0.3f + 0.15f * lift, 0f, 0.1f).Play(0, 0.1, 60, 0.8f);
            song.Track(FmInstrument.Celesta(), 0.35f + 0.15f * lift, 0.1f, 0.3f).Play(0.005, 0.12, HitScale[index], 0.75f + 0.25f * lift);
            if (last)
            {
                song.Track(FmInstrument.Bell(), 0.3f, -0.1f, 0.45f).Play(0.01, 0.6, HitScale[index] - 12, 0.9f).Play(0.01, 0.6, HitScale[index] - 5, 0.7f);
                song.Track(new SparkleInstrument { GrainsPerSecond = 60 }, 0.4f, 0.2f, 0.45f).Play(0.02, 0.8, HitScale[index]);
            }
        });
    }

    /// <summary>A stone leaving the hand: a short, rising swish.</summary>
    public static StereoBuffer Throw() => Make(0.4, 20, 0.3f, song =>
        song.Track(new WhooshInstrument { From = 0.6, Peak = 3.5, To = 2, PeakAt = 0.35, Q = 1.3 }, 0.9f, 0.15f, 0.1f).Play(0, 0.3, Hz(1100)));

    /// <summary>The capture: a short brass fanfare with bells, snare roll and glitter, in G.</summary>
    public static StereoBuffer Capture() => Make(2.6, 21, 0.85f, song =>
    {
        song.Track(SubtractiveInstrument.Brass(), 0.3f, -0.05f, 0.3f).Line(0, "g4:.12 g4:.12 g4:.12 d5:.3 b4:.14 d5:.14 g5:1.2!", 0.9f)
            .Play(0.84, 1.2, Notation.Midi("d5"), 0.7f).Play(0.84, 1.2, Notation.Midi("b4"), 0.7f);
        song.Track(FmInstrument.Bell(), 0.25f, 0.2f, 0.4f).Line(0.84, "g5:.1 b5:.1 d6:.1 g6:1", 0.8f);
        song.Track(new DrumInstrument(DrumKind.Snare), 0.3f, 0.1f, 0.2f).Line(0, ",c4:.06 ,c4:.06 ,c4:.06 ,c4:.06 ,c4:.06 c4:.06 c4:.06 c4:.06 c4:.06 c4:.06 c4:.06 c4:.06 c4:.06 c4:.06");
        song.Track(new DrumInstrument(DrumKind.Kick), 0.45f, 0f, 0.2f).Play(0.84, 1, 36, 1f);
        song.Track(new DrumInstrument(DrumKind.OpenHat), 0.16f, 0.3f, 0.4f).Play(0.84, 1, 60, 0.9f);
        song.Track(new SparkleInstrument { GrainsPerSecond = 60, PeakAt = 0.2 }, 0.4f, 0.3f, 0.5f).Play(0.9, 1.2, Notation.Midi("g6"));
    });

    /// <summary>Walking: two soft steps on a gravel path per second, looped.</summary>
    public static StereoBuffer Footsteps()
    {
        var song = new Song(60, 1, 1, 22) { Humanise = 0.0, Reverb = new Reverb(0.3f, 0.6f) };
        var thump = song.Track(new ChirpInstrument { Glide = 0.6, GlideTime = 0.02, Decay = 0.03, Harmonics = 0.5 }, 0.3f, 0f, 0.05f);
        var crunch = song.Track(new WhooshInstrument { From = 2.5, Peak = 1.8, To = 1.2, PeakAt = 0.15, Q = 0.6, Flutter = 0.8 }, 0.9f, 0f, 0.08f);
        thump.Play(0.0, 0.01, Hz(110), 0.9f).Play(0.5, 0.01, Hz(100), 0.8f);
        crunch.Play(0.0, 0.11, Hz(1000), 0.9f).Play(0.5, 0.1, Hz(900), 0.8f);
        return Mixdown.Effect(song.Render(loop: true, tailSeconds: 1.0), loop: true);
    }

    /// <summary>A servant appearing on the map: a rising shimmer over its summoning circle.</summary>
    public static StereoBuffer Appear() => Make(1.6, 23, 0.8f, song =>
    {
        song.Track(new SparkleInstrument { GrainsPerSecond = 70, PeakAt = 0.5, Rise = 1.2 }, 0.6f, 0f, 0.5f).Play(0, 1.0, Notation.Midi("c6"));
        song.Track(new WhooshInstrument { From = 1, Peak = 6, To = 8, PeakAt = 0.6, Q = 1.4 }, 0.15f, 0.2f, 0.4f).Play(0, 1.0, Hz(1000));
        song.Track(SubtractiveInstrument.Pad(), 0.1f, -0.2f, 0.5f).Sustain(0.1, "Cadd9:.6", 72, 0.6f);
    });

    public static StereoBuffer PopupOpen() => Make(0.35, 24, 0.4f, song =>
    {
        song.Track(new ChirpInstrument { Glide = 1.8, GlideTime = 0.04, Decay = 0.05, Harmonics = 0.35 }, 0.6f, 0f, 0.15f).Play(0, 0.05, Hz(480));
        song.Track(FmInstrument.Celesta(), 0.25f, 0.15f, 0.3f).Play(0.05, 0.05, Notation.Midi("a6"), 0.6f);
    });

    public static StereoBuffer PopupClose() => Make(0.3, 25, 0.4f, song =>
        song.Track(new ChirpInstrument { Glide = 0.55, GlideTime = 0.04, Decay = 0.04, Harmonics = 0.35 }, 0.55f, 0f, 0.15f).Play(0, 0.04, Hz(820)));

    /// <summary>A whole page turned over: a slower, fluttering paper sweep.</summary>
    public static StereoBuffer PageTurn() => Make(0.7, 26, 0.4f, song =>
        song.Track(new WhooshInstrument { From = 0.8, Peak = 3.0, To = 1.5, PeakAt = 0.55, Q = 0.6, Flutter = 0.7 }, 0.8f, -0.1f, 0.15f).Play(0, 0.5, Hz(1300)));

    /// <summary>The map camera diving onto a servant: a riser that ends in a glint.</summary>
    public static StereoBuffer Zoom() => Make(1.4, 27, 0.7f, song =>
    {
        song.Track(new WhooshInstrument { From = 0.3, Peak = 5, To = 6, PeakAt = 0.85, Q = 1.0 }, 0.6f, 0f, 0.3f).Play(0, 1.0, Hz(1000));
        song.Track(SubtractiveInstrument.Strings() , 0.15f, 0f, 0.3f).Play(0, 0.9, Notation.Midi("d4"), 0.7f);
        song.Track(new ChirpInstrument { Glide = 4.0, GlideTime = 0.5, Decay = 0.08, Harmonics = 0.5 }, 0.15f, 0.1f, 0.3f).Play(0, 0.9, Hz(220));
        song.Track(FmInstrument.Bell(), 0.25f, 0.2f, 0.4f).Play(0.95, 0.3, Notation.Midi("d7"), 0.7f);
    });

    /// <summary>The captured servant's sway and hop: a springy boing.</summary>
    public static StereoBuffer Hop() => Make(0.45, 28, 0.3f, song =>
        song.Track(new ChirpInstrument { Glide = 2.0, GlideTime = 0.06, Decay = 0.09, Wobble = 0.08, WobbleRate = 16, Harmonics = 0.25 }, 0.6f, 0f, 0.1f).Play(0, 0.12, Hz(300)));

    private static StereoBuffer Make(double seconds, int seed, float room, Action<Song> write)
    {
        var song = new Song(60, 1, (int)Math.Ceiling(seconds), seed) { Humanise = 0.0, Reverb = new Reverb(room, 0.45f) };
        write(song);
        StereoBuffer buffer = song.Render(loop: false, tailSeconds: 0.0).Trim(AudioFormat.Samples(seconds));
        return Mixdown.Effect(buffer);
    }

    private static double Hz(double frequency) => 69.0 + 12.0 * Math.Log2(frequency / 440.0);
}
