using Tavlo.Engine.Audio;
using Tavlo.Engine.Logging;

namespace Tavlo.Game.Tests;

[Collection(GameStaticsCollection.Name)]
public sealed class AudioTests
{
    private static GameWorld World(int? storedSwitch = null)
    {
        var world = new GameWorld(plainScenes: true);
        BuiltResources.use(world);
        if (storedSwitch is { } value)
            world.Engine.Preferences.SetInt(AudioManager.KEY_SOUND_ENABLE, value);
        world.Open(SceneName.START);
        return world;
    }

    private static int TimesPlayed(GameWorld world, string name) => world.Host.Audio!.Played.Count(c => c.Name == name);

    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    public void TheSwitchFollowsTheStoredValueAndIsWrittenOnCreation(int? stored, bool on)
    {
        using var world = World(stored);

        var audio = AudioManager.getInstance()!;

        Assert.Equal(on, audio.isEnable());
        Assert.Equal(on ? 1 : 0, world.Engine.Preferences.GetInt(AudioManager.KEY_SOUND_ENABLE, -1));
        Assert.Equal(on, audio.mAudioSourceEffect.Enabled);
        Assert.Equal(on, audio.mAudioSourceBackground.Enabled);
        Assert.True(audio.mAudioSourceBackground.Loop);
        Assert.False(audio.mAudioSourceEffect.Loop);
        Assert.False(audio.mAudioSourceEffect.PlayOnAwake);
    }

    [Fact]
    public void OnOffTwiceComesBackAndStoresEachState()
    {
        using var world = World();
        var audio = AudioManager.getInstance()!;

        audio.onOff();
        Assert.False(audio.isEnable());
        Assert.Equal(0, world.Engine.Preferences.GetInt(AudioManager.KEY_SOUND_ENABLE, -1));
        audio.onOff();

        Assert.True(audio.isEnable());
        Assert.Equal(1, world.Engine.Preferences.GetInt(AudioManager.KEY_SOUND_ENABLE, -1));
        Assert.Contains("\"SOUND_ENABLE\"", File.ReadAllText(world.Engine.Preferences.FilePath));
    }

    [Fact]
    public void TheSamePieceWithResumeGoesOnAcrossASceneChange()
    {
        using var world = World();
        AudioManager.playBackgroundMusic("BGM5", true, true);
        world.Host.StepSeconds(1);

        world.Open(SceneName.MAP);
        AudioManager.playBackgroundMusic("BGM5", true, true);
        world.Host.StepSeconds(0.5f);

        var music = AudioManager.getInstance()!.mAudioSourceBackground;
        Assert.Equal(1, TimesPlayed(world, "BGM5"));
        Assert.True(music.IsPlaying);
        Assert.InRange(music.Time, 1.4f, 1.6f);
    }

    [Fact]
    public void AnotherPieceWithResumeStartsFromItsBeginning()
    {
        using var world = World();
        AudioManager.playBackgroundMusic("BGM1", true, true);
        world.Host.StepSeconds(1);

        AudioManager.playBackgroundMusic("BGM5", true, true);
        world.Host.Step();

        var music = AudioManager.getInstance()!.mAudioSourceBackground;
        Assert.Equal("BGM5", music.Clip!.Name);
        Assert.True(music.IsPlaying);
        Assert.InRange(music.Time, 0, 0.05f);
        Assert.Single(world.Host.Audio!.ActiveVoices);
    }

    [Fact]
    public void WhileOffEffectsAreSilentAndMusicIsOnlySetUntilSoundComesBack()
    {
        using var world = World(storedSwitch: 0);
        var audio = AudioManager.getInstance()!;

        AudioManager.playEffect("sy8", 1);
        AudioManager.playBackgroundMusic("BGM2", true, true);
        world.Host.Step();
        Assert.Empty(world.Host.Audio!.Played);
        Assert.Equal("BGM2", audio.mAudioSourceBackground.Clip!.Name);
        Assert.True(audio.mAudioSourceBackground.Loop);

        audio.enableAudio(true);
        AudioManager.playEffect("sy8", 1);
        world.Host.Step();

        Assert.Equal(["BGM2", "sy8"], world.Host.Audio.Played.Select(c => c.Name));
        Assert.True(audio.mAudioSourceBackground.IsPlaying);
    }

    [Fact]
    public void PreloadedSoundsAreTheScenesOwnAndAMissingOneIsStillReportedByTheScene()
    {
        using var world = World();
        string resources = GameRuntime.Folders.Resources;
        AudioManager.preloadSounds(resources, "su5", "no_such_preload");

        var clip = AudioManager.loadSound("su5");

        Assert.Equal("su5", clip?.Name);
        Assert.Same(clip, AudioManager.loadSound("su5"));
        Assert.Null(AudioManager.loadSound("no_such_preload"));
        Assert.True(world.Log.Contains(LogLevel.Warning, "Sound not found: _Sounds/no_such_preload"));
    }

    [Theory]
    [InlineData("BGM1.ogg", Tavlo.Engine.Audio.AudioFormat.Ogg)]
    [InlineData("BGM1.wav", Tavlo.Engine.Audio.AudioFormat.Wav)]
    public void TheBuiltListDecidesWhichFileASoundIsWhenAnOlderBuildLeftTheOtherFormatBeside(string listed, Tavlo.Engine.Audio.AudioFormat format)
    {
        using var world = World();
        string resources = Directory.CreateTempSubdirectory("tavlo-sounds-").FullName;
        try
        {
            string sounds = Path.Combine(resources, "_Sounds");
            Directory.CreateDirectory(sounds);
            File.Copy(Path.Combine(BuiltResources.Folder, "_Sounds", "BGM1.ogg"), Path.Combine(sounds, "BGM1.ogg"));
            File.Copy(Path.Combine(BuiltResources.Folder, "_Sounds", "gm7.wav"), Path.Combine(sounds, "BGM1.wav"));
            File.WriteAllLines(Path.Combine(resources, ContentPaths.SOUND_LIST), [listed, "gm7.wav"]);
            GameRuntime.Folders = new Tavlo.Engine.Platform.AppFolders(world.Engine.Folders.PersistentData, world.Engine.Folders.StreamingAssets, resources);

            Assert.Equal(format, AudioManager.loadSound("BGM1")?.Format);
            // A name the list does not give is missing, even with a file of that name beside it.
            File.Copy(Path.Combine(BuiltResources.Folder, "_Sounds", "gm7.wav"), Path.Combine(sounds, "unlisted.wav"));
            Assert.Null(AudioManager.loadSound("unlisted"));
        }
        finally
        {
            Directory.Delete(resources, recursive: true);
        }
    }

    [Fact]
    public void EffectsOverlapAndAMissingNameOrStoppedMusicPlaysNothing()
    {
        using var world = World();
        AudioManager.playBackgroundMusic("BGM1", true, true);
        AudioManager.playEffect("su5", 1);
        AudioManager.playEffect("su6", 1);
        AudioManager.playEffect("no_such_sound", 1);
        world.Host.Step();
        Assert.Equal(3, world.Host.Audio!.ActiveVoices.Count);
        Assert.True(world.Log.Contains(LogLevel.Warning, "Sound not found: _Sounds/no_such_sound"));

        AudioManager.stopBackgroundMusic();
        world.Host.Step();

        Assert.Null(AudioManager.getInstance()!.mAudioSourceBackground.Clip);
        Assert.DoesNotContain(world.Host.Audio.ActiveVoices, v => v.Clip.Name == "BGM1");
    }

    [Fact]
    public void PauseAndResumeContinueTheSamePiece()
    {
        using var world = World();
        AudioManager.playBackgroundMusic("BGM8", true, true);
        world.Host.StepSeconds(0.5f);
        AudioManager.pauseBackgroundMusic();
        world.Host.StepSeconds(0.5f);
        var music = AudioManager.getInstance()!.mAudioSourceBackground;
        Assert.False(music.IsPlaying);

        AudioManager.resumeBackgroundMusic();
        world.Host.Step();

        Assert.True(music.IsPlaying);
        Assert.InRange(music.Time, 0.45f, 0.6f);
        Assert.Equal(1, TimesPlayed(world, "BGM8"));
    }

    [Fact]
    public void TheCaptureSoundTablePlaysItsOwnMusicAndStopsTheSharedMusic()
    {
        using var world = World();
        AudioManager.playBackgroundMusic("BGM5", true, true);
        AudioManager.getInstance()!.enableAudio(false);
        AudioManager.getInstance()!.enableAudio(true);
        world.Host.Step();
        var ctrl = world.Attach("Sound", new SoundCtrl { bgm = AudioManager.loadSound("bgm_capture") });

        world.Host.Step();

        Assert.Null(AudioManager.getInstance()!.mAudioSourceBackground.Clip);
        Assert.NotNull(ctrl.bm);
        Assert.True(ctrl.bm!.IsPlaying);
        Assert.True(ctrl.bm.Loop);
        Assert.Equal("bgm_capture", ctrl.bm.Clip!.Name);
    }

    [Theory]
    [InlineData(0, 0f)]
    [InlineData(1, 1f)]
    public void TheCaptureSoundTableFollowsTheSwitch(int storedSwitch, float volume)
    {
        using var world = World(storedSwitch);
        var ctrl = world.Attach("Sound", new SoundCtrl { bgm = AudioManager.loadSound("bgm_capture"), SoundClip = [AudioManager.loadSound("se_hit00")!] });
        world.Host.Step();
        ctrl.playSound(0);

        var voices = world.Host.Audio!.ActiveVoices;
        Assert.Equal(2, voices.Count);
        Assert.All(voices, voice => Assert.Equal(volume, voice.Volume));
    }

    [Theory]
    [InlineData(false, -1, "SoundCtrl:playSound, Index out of bound -1")]
    [InlineData(false, 2, "SoundCtrl:playSound, Index out of bound 2")]
    [InlineData(true, 1, "SoundCtrl2:playSound, Index out of bound 1")]
    public void ABadEffectIndexIsLoggedAndPlaysNothing(bool second, int index, string line)
    {
        using var world = World();
        var ctrl = world.Attach("Sound", new SoundCtrl
        {
            SoundClip = [AudioManager.loadSound("se_hit00")!, AudioManager.loadSound("se_hit01")!],
            SoundClip14 = [AudioManager.loadSound("se_hit02")!],
        });
        world.Host.Step();
        world.Host.Audio!.Played.Clear();

        if (second)
            ctrl.playSound2(index);
        else
            ctrl.playSound(index);
        world.Host.Step();

        Assert.True(world.Log.Contains(LogLevel.Warning, line));
        Assert.Empty(world.Host.Audio.Played);
        Assert.Null(world.Engine.Scenes.Find(SoundCtrl.EFFECT_OBJECT_NAME));
    }

    [Fact]
    public void AnEffectLivesOnItsOwnObjectForItsLengthAndATenth()
    {
        using var world = World(storedSwitch: 0);
        var clip = AudioManager.loadSound("se_hit03")!;
        var ctrl = world.Attach("Sound", new SoundCtrl { SoundClip = [clip] });
        world.Host.Step();

        ctrl.playSound(0);
        var effect = world.Engine.Scenes.Find(SoundCtrl.EFFECT_OBJECT_NAME);
        Assert.NotNull(effect);
        Assert.Same(clip, world.Host.Audio!.Played.Last());

        world.Host.StepSeconds(clip.Length + SoundCtrl.EFFECT_LINGER - 0.05f);
        Assert.False(effect!.IsDestroyed);
        world.Host.StepSeconds(0.1f);
        Assert.True(effect.IsDestroyed);
    }
}
