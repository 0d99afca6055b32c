using Tavlo.Engine.Audio;
using Tavlo.ContentBuilder.Audio;

namespace Tavlo.Game.Tests;

/// <summary>Renders every sound once for the class.</summary>
public sealed class SoundLibraryFixture
{
    public SoundLibraryFixture()
    {
        Wavs = SoundLibrary.RenderAll();
        Sounds = Wavs.ToDictionary(p => p.Key, p => SoundWav.Parse(p.Value));
    }

    public IReadOnlyDictionary<string, byte[]> Wavs { get; }

    internal IReadOnlyDictionary<string, SoundWav> Sounds { get; }
}

/// <summary>The rendered sounds, measured: there are no speakers here, so the checks are numbers.</summary>
[Collection(FreshContentBuildCollection.Name)]
public sealed class SoundLibraryTests(SoundLibraryFixture fixture, FreshContentBuild build) : IClassFixture<SoundLibraryFixture>
{
    private static IEnumerable<SoundAsset> Music => SoundLibrary.Assets.Where(a => a.Kind == SoundKind.Music);

    private static IEnumerable<SoundAsset> Effects => SoundLibrary.Assets.Where(a => a.Kind == SoundKind.Effect);

    [Fact]
    public void EveryNameTheGameLoadsIsThereWithAValidHeader()
    {
        string[] expected =
        [
            "BGM1", "BGM2", "BGM5", "BGM8", "BGM11", "sfx_press", "su5", "su6", "su7", "gm7", "sy1", "sy2", "sy8", "sy20",
            "bgm_capture", "se_throw", "se_capture", "se_step", "se_appear", "se_popup_open", "se_popup_close", "se_page", "se_zoom", "se_hop", "se_levelup",
            .. Enumerable.Range(0, 15).Select(i => $"se_hit{i:00}"),
        ];
        Assert.Equal(expected.Order(StringComparer.Ordinal), fixture.Wavs.Keys.Order(StringComparer.Ordinal));
        Assert.All(fixture.Sounds.Values, s => Assert.Equal(32000, s.Rate));
    }

    [Fact]
    public void MusicLastsHalfAMinuteToAMinuteAndEffectsAFewSeconds()
    {
        Assert.All(Music, a => Assert.InRange(fixture.Sounds[a.Name].Seconds, 30.0, 60.0));
        Assert.All(Effects, a => Assert.InRange(fixture.Sounds[a.Name].Seconds, 0.1, 3.5));
    }

    [Fact]
    public void NothingClipsAndEveryEffectStandsOutOverTheMusic()
    {
        Assert.All(fixture.Sounds.Values, s => Assert.True(s.Peak() < 0.95f, $"peak {s.Peak()}"));
        double loudestMusic = Music.Max(a => fixture.Sounds[a.Name].LoudestWindowRms(0.05, out _));
        Assert.All(Music, a => Assert.InRange(fixture.Sounds[a.Name].Peak(), 0.2f, 0.51f));
        Assert.All(Effects, a =>
        {
            double loud = fixture.Sounds[a.Name].LoudestWindowRms(0.05, out _);
            Assert.True(loud > loudestMusic, $"{a.Name}: {loud:F3} is not above the music's {loudestMusic:F3}");
        });
    }

    [Fact]
    public void LoopsJoinWithoutAJumpAtTheSeam()
    {
        Assert.All(SoundLibrary.Assets.Where(a => a.Loops), a =>
        {
            SoundWav s = fixture.Sounds[a.Name];
            foreach (float[] ch in new[] { s.Left, s.Right })
            {
                int n = ch.Length;
                double[] steps = Enumerable.Range(1, n - 1).Select(i => (double)Math.Abs(ch[i] - ch[i - 1])).Order().ToArray();
                double typical = steps[(int)(steps.Length * 0.999)];
                double jump = Math.Abs(ch[0] - ch[n - 1]);
                double bend = Math.Abs(ch[0] - ch[n - 1] - (ch[n - 1] - ch[n - 2]));
                Assert.True(jump <= typical, $"{a.Name}: seam jump {jump:F4} above {typical:F4}");
                Assert.True(bend <= 2 * typical, $"{a.Name}: seam bend {bend:F4}");
            }
        });
    }

    [Fact]
    public void OneShotsStartAndEndInSilence()
    {
        Assert.All(Effects.Where(a => !a.Loops), a =>
        {
            SoundWav s = fixture.Sounds[a.Name];
            Assert.True(Math.Abs(s.Left[0]) + Math.Abs(s.Right[0]) < 0.01f, $"{a.Name} starts with a click");
            Assert.True(Math.Abs(s.Left[^1]) + Math.Abs(s.Right[^1]) < 0.01f, $"{a.Name} ends with a click");
        });
    }

    [Fact]
    public void NoSoundIsABareSine()
    {
        // A windowed sine shows one peak above -30 dB (its side lobes sit lower); chords, timbres and noise show many.
        Assert.All(fixture.Sounds, p =>
        {
            p.Value.LoudestWindowRms(4096 / 32000.0, out int start);
            double[] mag = p.Value.Spectrum(start);
            double floor = mag.Max() * 0.03;
            int peaks = Enumerable.Range(1, mag.Length - 2).Count(k => mag[k] > floor && mag[k] >= mag[k - 1] && mag[k] > mag[k + 1]);
            Assert.True(peaks >= 6, $"{p.Key}: only {peaks} spectral peaks above -30 dB");
        });
    }

    [Fact]
    public void TheFifteenHitTonesClimbInPitch()
    {
        double[] pitches = Enumerable.Range(0, 15).Select(i =>
        {
            SoundWav s = fixture.Sounds[SoundLibrary.HitName(i)];
            double[] mag = s.Spectrum((int)(0.03 * s.Rate));
            int low = (int)(300 / s.BinHz), high = (int)(2500 / s.BinHz);
            int best = low;
            for (int k = low; k < high; k++)
                if (mag[k] > mag[best])
                    best = k;
            return best * s.BinHz;
        }).ToArray();
        for (int i = 1; i < pitches.Length; i++)
            Assert.True(pitches[i] > pitches[i - 1], $"hit {i} at {pitches[i]:F0} Hz is not above hit {i - 1} at {pitches[i - 1]:F0} Hz");
        Assert.InRange(pitches[14] / pitches[0], 3.6, 4.4);
    }

    [Fact]
    public void TheBuildWritesOneFilePerSoundWithTheBytesRenderedHere()
    {
        // Rendered twice, here and in the builder's own process: the same sources give the same bytes
        // (the music compressed when the build had an encoder, so only its name is checked).
        build.AssertBuilt();
        string sounds = Path.Combine(build.Output, "Resources", "_Sounds");
        // Beside the sounds, the list of them that the game loads by.
        string listFile = Path.GetFileName(ContentPaths.SOUND_LIST);
        string[] listed = File.ReadAllLines(Path.Combine(sounds, listFile));
        Assert.Equal(Directory.GetFiles(sounds).Select(Path.GetFileName).Where(f => f != listFile).Order(StringComparer.Ordinal), listed);
        Assert.Equal(fixture.Wavs.Count, listed.Length);
        Assert.All(fixture.Wavs, p =>
        {
            string wav = Path.Combine(sounds, p.Key + ".wav");
            if (File.Exists(wav))
                Assert.True(p.Value.AsSpan().SequenceEqual(File.ReadAllBytes(wav)), $"{p.Key} differs");
            else
                Assert.True(Music.Any(m => m.Name == p.Key) && File.Exists(Path.Combine(sounds, p.Key + ".ogg")), $"{p.Key} is missing");
        });
        Assert.True(SoundLibrary.EndingMusic().AsSpan().SequenceEqual(fixture.Wavs["BGM11"]));
    }

    [Fact]
    public void WithoutFfmpegEverySoundIsWrittenAsItsWav()
    {
        string dir = Directory.CreateTempSubdirectory("tavlo-sounds-").FullName;
        try
        {
            SoundLibrary.WriteAll(Path.Combine(dir, "_Sounds"), new VorbisEncoder(Path.Combine(dir, "no-such-ffmpeg")));
            string[] files = Directory.GetFiles(Path.Combine(dir, "_Sounds")).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;
            string listFile = Path.GetFileName(ContentPaths.SOUND_LIST);
            Assert.Equal(fixture.Wavs.Keys.Select(k => k + ".wav").Append(listFile).Order(StringComparer.Ordinal), files);
            Assert.Equal(fixture.Wavs.Keys.Select(k => k + ".wav").Order(StringComparer.Ordinal), File.ReadAllLines(Path.Combine(dir, "_Sounds", listFile)));
            Assert.Equal(fixture.Wavs["sy8"], File.ReadAllBytes(Path.Combine(dir, "_Sounds", "sy8.wav")));
            Assert.Equal(fixture.Wavs["BGM5"], File.ReadAllBytes(Path.Combine(dir, "_Sounds", "BGM5.wav")));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [SkippableFact]
    public void WithFfmpegTheMusicIsWrittenAsOggOfTheSameLengthAndTheEffectsAsWav()
    {
        Skip.If(new VorbisEncoder().TryEncode(fixture.Wavs["sy8"], out string? problem) is null, "No Vorbis encoder: " + problem);
        string dir = Directory.CreateTempSubdirectory("tavlo-sounds-").FullName;
        try
        {
            string sounds = Path.Combine(dir, "_Sounds");
            SoundLibrary.WriteAll(sounds, new VorbisEncoder());
            Assert.All(Music, a =>
            {
                Assert.False(File.Exists(Path.Combine(sounds, a.Name + ".wav")), a.Name);
                byte[] ogg = File.ReadAllBytes(Path.Combine(sounds, a.Name + ".ogg"));
                var clip = AudioClip.FromBytes(a.Name, ogg);
                Assert.Equal(Tavlo.Engine.Audio.AudioFormat.Ogg, clip.Format);
                Assert.Equal(2, clip.Channels);
                Assert.Equal(32000, clip.SampleRate);
                // Same length to the sample, so a loop's seam stays where the WAV had it.
                Assert.Equal(fixture.Sounds[a.Name].Left.Length, clip.SampleFrames);
                Assert.True(ogg.Length * 5 < fixture.Wavs[a.Name].Length, $"{a.Name}: {ogg.Length} bytes");
            });
            Assert.All(Effects, a => Assert.Equal(fixture.Wavs[a.Name], File.ReadAllBytes(Path.Combine(sounds, a.Name + ".wav"))));

            // The encoder is bit-exact: a second build gives the same bytes.
            byte[] again = new VorbisEncoder().TryEncode(fixture.Wavs["BGM1"], out _)!;
            Assert.Equal(File.ReadAllBytes(Path.Combine(sounds, "BGM1.ogg")), again);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
