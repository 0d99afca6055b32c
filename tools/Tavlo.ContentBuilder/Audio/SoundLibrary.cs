using System.Collections.Concurrent;

namespace Tavlo.ContentBuilder.Audio;

/// <summary>Every sound of the game, by the name the scenes load it with from "_Sounds/".</summary>
public static class SoundLibrary
{
    /// <summary>
    /// Each of these names is both a key in RenderAll and the file name WriteAll uses, so changing
    /// one renames the .wav.
    /// </summary>
    public const string EndingMusicName = "BGM11";
    public const string CaptureMusicName = "bgm_capture";
    public const string ThrowName = "se_throw";
    public const string CaptureName = "se_capture";
    public const string FootstepsName = "se_step";
    public const string AppearName = "se_appear";
    public const string PopupOpenName = "se_popup_open";
    public const string PopupCloseName = "se_popup_close";
    public const string PageTurnName = "se_page";
    public const string ZoomName = "se_zoom";
    public const string HopName = "se_hop";
    public const string LevelUpName = "se_levelup";

    /// <summary>"se_hit00" … "se_hit14": the capture scene's rising hit tones, in order.</summary>
    public static string HitName(int index) => $"se_hit{index:00}";

    /// <summary>
    /// Built once, when the class is initialised; the entries hold only delegates, so no audio is
    /// rendered until RenderAll calls them.
    /// </summary>
    public static IReadOnlyList<SoundAsset> Assets { get; } = BuildAssets();

    /// <summary>
    /// Writes every sound into <paramref name="soundsDir"/>: music as "&lt;name&gt;.ogg" when
    /// <paramref name="vorbis"/> can compress it, else as "&lt;name&gt;.wav" (each fallback is logged);
    /// effects, short and played at once, always as "&lt;name&gt;.wav"; and the list of the files written.
    /// </summary>
    public static void WriteAll(string soundsDir, VorbisEncoder? vorbis = null)
    {
        Directory.CreateDirectory(soundsDir);
        var music = Assets.Where(a => a.Kind == SoundKind.Music).Select(a => a.Name).ToHashSet(StringComparer.Ordinal);
        var written = new ConcurrentBag<string>();
        Parallel.ForEach(RenderAll(), pair =>
        {
            (string name, byte[] wav) = pair;
            if (vorbis is not null && music.Contains(name))
            {
                if (vorbis.TryEncode(wav, out string? problem) is { } ogg)
                {
                    File.WriteAllBytes(Path.Combine(soundsDir, name + ".ogg"), ogg);
                    written.Add(name + ".ogg");
                    return;
                }
                Console.WriteLine($"Music {name} stays WAV: {problem}");
            }
            File.WriteAllBytes(Path.Combine(soundsDir, name + ".wav"), wav);
            written.Add(name + ".wav");
        });
        // The game takes each sound from this list, so a file of the other format left by an older build never wins.
        File.WriteAllLines(Path.Combine(soundsDir, Path.GetFileName(Tavlo.Game.ContentPaths.SOUND_LIST)), written.Order(StringComparer.Ordinal));
    }

    /// <summary>The ending music as WAV bytes, for the ending archive's "_Ending/BGM11.wav".</summary>
    public static byte[] EndingMusic() => WavFile.Encode(MusicPieces.Ending());

    /// <summary>Every sound as WAV bytes by name, rendered side by side; the result never depends on the order.</summary>
    public static IReadOnlyDictionary<string, byte[]> RenderAll()
    {
        // Several threads store results at once, hence the concurrent dictionary. Names must be
        // unique, since a duplicate would silently replace the other sound.
        var rendered = new ConcurrentDictionary<string, byte[]>(StringComparer.Ordinal);
        // Render functions run at the same time, so they must not depend on shared mutable state
        // or on one another.
        Parallel.ForEach(Assets, asset => rendered[asset.Name] = WavFile.Encode(asset.Render()));
        // Sorting by ordinal name gives a fixed enumeration order, whichever render finishes
        // first.
        return new SortedDictionary<string, byte[]>(rendered, StringComparer.Ordinal);
    }

    private static List<SoundAsset> BuildAssets()
    {
        // The Boolean says whether the sound loops, and the footsteps are the one effect that
        // does.
        List<SoundAsset> assets =
        [
            new("BGM1", SoundKind.Music, true, MusicPieces.Title),
            new("BGM2", SoundKind.Music, true, MusicPieces.Entry),
            new("BGM5", SoundKind.Music, true, MusicPieces.Map),
            new("BGM8", SoundKind.Music, true, MusicPieces.Profile),
            new(EndingMusicName, SoundKind.Music, true, MusicPieces.Ending),
            new(CaptureMusicName, SoundKind.Music, true, MusicPieces.Capture),
            new("sfx_press", SoundKind.Effect, false, EffectSounds.Press),
            new("su5", SoundKind.Effect, false, EffectSounds.Reveal1),
            new("su6", SoundKind.Effect, false, EffectSounds.Reveal2),
            new("su7", SoundKind.Effect, false, EffectSounds.Reveal3),
            new("gm7", SoundKind.Effect, false, EffectSounds.CutIn),
            new("sy1", SoundKind.Effect, false, EffectSounds.PageFlick),
            new("sy2", SoundKind.Effect, false, EffectSounds.Slide),
            new("sy8", SoundKind.Effect, false, EffectSounds.Carousel),
            new("sy20", SoundKind.Effect, false, EffectSounds.Secret),
            new(ThrowName, SoundKind.Effect, false, EffectSounds.Throw),
            new(CaptureName, SoundKind.Effect, false, EffectSounds.Capture),
            new(FootstepsName, SoundKind.Effect, true, EffectSounds.Footsteps),
            new(AppearName, SoundKind.Effect, false, EffectSounds.Appear),
            new(PopupOpenName, SoundKind.Effect, false, EffectSounds.PopupOpen),
            new(PopupCloseName, SoundKind.Effect, false, EffectSounds.PopupClose),
            new(PageTurnName, SoundKind.Effect, false, EffectSounds.PageTurn),
            new(ZoomName, SoundKind.Effect, false, EffectSounds.Zoom),
            new(HopName, SoundKind.Effect, false, EffectSounds.Hop),
            new(LevelUpName, SoundKind.Effect, false, EffectSounds.LevelUp),
        ];
        for (int i = 0; i < EffectSounds.HitCount; i++)
        {
            // A for loop has a single variable shared by its lambdas. Without this copy, each
            // delayed render would see the final value, HitCount, instead of its own index.
            int index = i;
            assets.Add(new SoundAsset(HitName(index), SoundKind.Effect, false, () => EffectSounds.Hit(index)));
        }
        return assets;
    }
}
