using System.Net;
using System.Net.Sockets;
using Tavlo.Engine.Audio;
using Tavlo.Engine.Input;
using Tavlo.Engine.Logging;
using Tavlo.Engine.Platform;
using Tavlo.Engine.Storage;
using Tavlo.Engine.UI;

namespace Tavlo.Game.Tests;

/// <summary>The settings popup from the title's and the map's gear: what it changes is in force at once and in the preference store.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class SettingsPopupTests : IDisposable
{
    // The title's event clock asks this server, which never answers, so a returning player stays blocked.
    private readonly TcpListener _silent = new(IPAddress.Loopback, 0);

    public SettingsPopupTests() => _silent.Start();

    public void Dispose() => _silent.Stop();

    public static TheoryData<string> Scenes => new() { SceneName.START, SceneName.MAP };

    private sealed class Opened(IDisposable owner, GameWorld world) : IDisposable
    {
        public GameWorld World { get; } = world;

        public SettingsPopup Popup => World.Engine.Scenes.FindObjectOfType<SettingsPopup>(includeInactive: true)!;

        public void Tap(string name)
        {
            var rect = World.Engine.Scenes.Find(name)!.GetComponent<RectTransform>()!.ScreenRect;
            World.Host.Tap(rect.Center.X, rect.Center.Y);
        }

        /// <summary>Taps <paramref name="slider"/> at <paramref name="fraction"/> along its track.</summary>
        public void TapSlider(Slider slider, float fraction)
        {
            var track = slider.TrackRect!.ScreenRect;
            World.Host.Tap(track.X + track.Width * fraction, track.Center.Y);
        }

        public void Dispose() => owner.Dispose();
    }

    /// <summary>The title of a returning player (blocked while its event clock is unset) or the map, with the gear pressed.</summary>
    private Opened Open(string scene)
    {
        if (scene == SceneName.MAP)
        {
            var map = new MapWorld();
            map.Open();
            return WithGear(new Opened(map, map.World));
        }
        var title = new LoadingWorld();
        GameRuntime.Settings = GameRuntime.Settings.With(contentServer: $"http://127.0.0.1:{((IPEndPoint)_silent.LocalEndpoint).Port}");
        title.Engine.Preferences.SetInt(CommonData.KEY_TERM, 1);
        title.Engine.Preferences.SetInt(CommonData.KEY_END_TUTORIAL, 1);
        title.World.Open(SceneName.START);
        title.World.Host.StepSeconds(0.2f);
        Assert.True(title.Engine.Scenes.FindObjectOfType<StartScene>()!.m_PanelPreventTouch!.ActiveSelf);
        return WithGear(new Opened(title, title.World));
    }

    private static Opened WithGear(Opened opened)
    {
        Assert.False(opened.Popup.GameObject.ActiveSelf);
        opened.Tap("BtnSettings");
        opened.World.Host.StepSeconds(0.6f);
        Assert.True(opened.Popup.IsShown);
        return opened;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void TheVolumesReachThePlayingMusicAndTheStoreAtOnce(string scene)
    {
        using var opened = Open(scene);
        var audio = AudioManager.getInstance()!;
        var music = audio.mAudioSourceBackground;
        Assert.True(music.IsPlaying);
        var voice = opened.World.Host.Audio!.ActiveVoices.Single(v => v.Clip == music.Clip);

        opened.TapSlider(opened.Popup.m_MusicSlider!, 0.25f);
        Assert.Equal(0.25f, audio.getMusicVolume(), 3);
        Assert.Equal(0.25f, voice.Volume, 3);
        Assert.Equal(25, opened.World.Engine.Preferences.GetInt(AudioManager.KEY_MUSIC_VOLUME, -1));
        Assert.Equal("25", opened.Popup.m_MusicValue!.Value);

        opened.TapSlider(opened.Popup.m_EffectSlider!, 0.6f);
        Assert.Equal(0.6f, audio.getEffectVolume(), 3);
        Assert.Equal(60, opened.World.Engine.Preferences.GetInt(AudioManager.KEY_EFFECT_VOLUME, -1));
        var saved = new PreferenceStore(opened.World.Engine.Preferences.FilePath, new Log());
        Assert.Equal((25, 60), (saved.GetInt(AudioManager.KEY_MUSIC_VOLUME), saved.GetInt(AudioManager.KEY_EFFECT_VOLUME)));
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void TheSwitchesAndTheSizeAreAppliedAndShown(string scene)
    {
        using var opened = Open(scene);
        var window = (HeadlessWindowControl)opened.World.Engine.Window;
        var audio = AudioManager.getInstance()!;

        opened.Tap("BtnSound");
        Assert.False(audio.isEnable());
        Assert.Equal(0, opened.World.Engine.Preferences.GetInt(AudioManager.KEY_SOUND_ENABLE, -1));
        Assert.Equal(0f, opened.World.Engine.SoundMix.Gain(SoundChannel.Music));
        Assert.Equal(SettingsPopup.OFF, Caption("BtnSound"));

        opened.Tap("BtnSmaller");
        Assert.Equal(new WindowSize(450, 800), window.Size);
        Assert.Equal("450×800", opened.Popup.m_SizeLabel!.Value);
        Assert.False(opened.Popup.m_SizeSmaller!.Interactable);

        opened.Tap("BtnFullscreen");
        Assert.True(window.IsFullscreen);
        Assert.Equal(SettingsPopup.ON, Caption("BtnFullscreen"));
        Assert.False(opened.Popup.m_SizeLarger!.Interactable);
        // A change made elsewhere (F11 under the popup) shows on the next frame.
        window.SetFullscreen(false);
        opened.World.Host.Step();
        Assert.Equal(SettingsPopup.OFF, Caption("BtnFullscreen"));
        Assert.True(opened.Popup.m_SizeLarger.Interactable);

        string Caption(string button) => opened.World.Engine.Scenes.Find(button)!.GetComponentInChildren<Text>()!.Value;
    }

    [Fact]
    public void OnTheTitleTheKeysReachEveryControlAndEscClosesThePopupBeforeItAsksToQuit()
    {
        using var opened = Open(SceneName.START);
        var events = opened.World.Engine.UI;
        var names = events.FocusOrder().Select(c => c.GameObject.Name).ToList();
        Assert.Equal(["Slider", "Slider", "BtnSound", "BtnFullscreen", "BtnSmaller", "BtnClose"], names);

        opened.World.Host.Press(Key.Tab);
        opened.World.Host.Press(Key.Left);
        Assert.Equal(0.9f, AudioManager.getInstance()!.getMusicVolume(), 3);

        opened.World.Host.Press(Key.Escape);
        opened.World.Host.StepSeconds(0.2f);
        Assert.False(opened.Popup.GameObject.ActiveSelf);
        var quit = opened.World.Engine.Scenes.FindObjectOfType<StartScene>()!.m_QuitPopup!;
        Assert.False(quit.GameObject.ActiveSelf);

        opened.World.Host.Press(Key.Escape);
        Assert.True(quit.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheMapsOwnFootstepsFollowTheEffectVolumeAndTheSwitch()
    {
        using var opened = Open(SceneName.MAP);
        var steps = PlayerController.s_Instance!.GetComponent<AudioSource>()!;
        steps.Enabled = true;
        steps.Play();
        var voice = opened.World.Host.Audio!.ActiveVoices.Single(v => v.Clip == steps.Clip);

        opened.TapSlider(opened.Popup.m_EffectSlider!, 0.5f);
        Assert.Equal(0.5f, voice.Volume, 3);
        opened.Tap("BtnSound");
        Assert.Equal(0f, voice.Volume);
        opened.Tap("BtnSound");
        Assert.Equal(0.5f, voice.Volume, 3);
    }
}
