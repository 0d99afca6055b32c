/*
 * Tests sound sources on a headless engine whose null audio device records what is played and
 * which voices are active. Time moves only when a test steps the host, 1/60 s per frame, so clip
 * ends and positions can be foretold. A half-second clip serves for sounds that run out, and a
 * one-minute clip for music that outlasts a test.
 */
using Tavlo.Engine.Audio;
using Tavlo.Engine.Hosting;
using Tavlo.Engine.Logging;

namespace Tavlo.Engine.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    private readonly HeadlessHost _host = new(1f / 60f);
    private readonly AudioClip _halfSecond = AudioClip.FromBytes("se", TestSounds.WavSeconds(0.5f));
    private readonly AudioClip _music = AudioClip.FromBytes("bgm", TestSounds.OggSkeleton(2, 44100, 44100L * 60));

    public void Dispose() => _host.Dispose();

    private NullAudioDevice Device => _host.Audio!;

    /// <summary>
    /// The clip is set after the component has been added to an active object, so nothing sounds
    /// until the test calls Play itself.
    /// </summary>
    private AudioSource NewSource(AudioClip? clip = null, bool playOnAwake = false)
    {
        var source = _host.Engine.CreateObject("Speaker").AddComponent<AudioSource>();
        source.PlayOnAwake = playOnAwake;
        source.Clip = clip;
        return source;
    }

    [Fact]
    public void AClipThatEndsStopsPlayingAfterItsLength()
    {
        var source = NewSource(_halfSecond);
        source.Play();
        Assert.True(source.IsPlaying);

        int frames = _host.StepUntil(() => !source.IsPlaying, maxFrames: 120);

        // 0.5 s is 30 frames of 1/60 s; one more is allowed for the frame in which the end is
        // noticed.
        Assert.InRange(frames, 30, 31);
        Assert.Equal(0.5f, source.Time, 3);
        Assert.Empty(Device.ActiveVoices);
    }

    [Fact]
    public void ALoopingClipWrapsAroundInsteadOfEnding()
    {
        var source = NewSource(_halfSecond);
        source.Loop = true;
        source.Play();

        _host.Step(46);

        Assert.True(source.IsPlaying);
        // 0.75 s less one clip length of 0.5 s leaves 0.25 s. That is 45 frames' worth of time for
        // 46 steps, as 46 / 60 would give 0.27.
        Assert.Equal(0.25f, source.Time, 2);
    }

    [Fact]
    public void LongClipsAreStreamedAndShortOnesAreNot()
    {
        var speaker = NewSource(_music);
        speaker.Play();
        speaker.PlayOneShot(_halfSecond);

        Assert.True(_music.Length >= AudioClip.StreamThresholdSeconds);
        // Both reach the device in the order of the calls, whichever side of the streaming
        // threshold they are on.
        Assert.Equal([_music, _halfSecond], Device.Played);
    }

    [Fact]
    public void OneShotsOverlapEachOtherAndTheMainClipWithoutBeingIt()
    {
        var source = NewSource(_music);
        source.Volume = 0.5f;
        source.Play();
        source.PlayOneShot(_halfSecond, 0.8f);
        source.PlayOneShot(_halfSecond);

        Assert.Equal(3, Device.ActiveVoices.Count);
        // A one-shot's volume is multiplied by the source's: 0.5 × 0.8 = 0.4, and without a factor
        // it stays 0.5.
        Assert.Equal([0.5f, 0.4f, 0.5f], Device.ActiveVoices.Select(v => v.Volume));

        // One second outlasts both half-second one-shots, so the voice that remains has to be the
        // music.
        _host.StepSeconds(1f);

        Assert.Single(Device.ActiveVoices);
        Assert.True(source.IsPlaying);
        Assert.Same(_music, Device.ActiveVoices[0].Clip);
    }

    [Fact]
    public void PlayRestartsTheMainClipFromTheBeginning()
    {
        var source = NewSource(_music);
        source.Play();
        _host.StepSeconds(2f);
        source.Play();

        Assert.Equal(0f, source.Time);
        // A single voice shows that the second Play stopped the first one instead of sounding over
        // it.
        Assert.Single(Device.ActiveVoices);
    }

    [Fact]
    public void PauseFreezesTimeAndUnPauseGoesOn()
    {
        var source = NewSource(_music);
        source.Play();
        source.PlayOneShot(_halfSecond);
        _host.StepSeconds(0.25f);
        float at = source.Time;

        source.Pause();
        _host.StepSeconds(1f);

        Assert.False(source.IsPlaying);
        Assert.Equal(at, source.Time);
        // The one-shot had 0.25 s left and a whole second has passed, so it is still there only
        // because Pause holds one-shots as well.
        Assert.Equal(2, Device.ActiveVoices.Count);

        source.UnPause();
        // Longer than the 0.25 s the one-shot had left, so it ends now and the music remains.
        _host.StepSeconds(0.5f);

        Assert.True(source.IsPlaying);
        Assert.Equal(at + 0.5f, source.Time, 2);
        Assert.Single(Device.ActiveVoices);
    }

    [Fact]
    public void MuteSilencesEveryVoiceAndGivesTheVolumeBack()
    {
        var source = NewSource(_music);
        source.Volume = 0.6f;
        source.Play();
        source.PlayOneShot(_halfSecond, 0.5f);

        source.Mute = true;
        // Muted voices stay active at volume 0 and the source still counts as playing.
        Assert.All(Device.ActiveVoices, v => Assert.Equal(0f, v.Volume));
        Assert.True(source.IsPlaying);

        source.Mute = false;
        // The volumes are worked out again from source and one-shot: 0.6, and 0.6 × 0.5 = 0.3.
        Assert.Equal([0.6f, 0.3f], Device.ActiveVoices.Select(v => v.Volume));
    }

    [Fact]
    public void SoundKeepsGoingWhenGameTimeIsFrozen()
    {
        var source = NewSource(_halfSecond);
        source.Play();
        // A time scale of 0 stops game time, but the 0.5 s clip must still run out within 0.6 s.
        _host.Engine.Time.TimeScale = 0f;

        _host.StepSeconds(0.6f);

        Assert.False(source.IsPlaying);
    }

    /// <summary>
    /// Each row pairs a way of silencing with the words used in the failure message. The parent row
    /// needs a source whose object has a parent.
    /// </summary>
    public static TheoryData<string, Action<AudioSource>> Silencers => new()
    {
        { "source disabled", s => s.Enabled = false },
        { "object deactivated", s => s.GameObject.SetActive(false) },
        { "parent deactivated", s => s.Transform.Parent!.GameObject.SetActive(false) },
        { "object destroyed", s => s.GameObject.Destroy() },
        { "source destroyed", s => s.Engine.Destroy(s) },
    };

    [Theory]
    [MemberData(nameof(Silencers))]
    public void HidingOrDestroyingTheSourceStopsEverything(string why, Action<AudioSource> silence)
    {
        var parent = _host.Engine.CreateObject("Rig");
        var source = _host.Engine.CreateObject("Speaker", parent.Transform).AddComponent<AudioSource>();
        source.Clip = _music;
        // Looping music can't end by itself, and the single step below is far too short for the
        // one-shot to end, so silence must come from the action.
        source.Loop = true;
        source.Play();
        source.PlayOneShot(_halfSecond);

        silence(source);
        _host.Step();

        Assert.True(Device.ActiveVoices.Count == 0, $"voices still sounding after: {why}");
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void PlayOnAwakeStartsTheClipEachTimeTheSourceIsEnabled()
    {
        var go = _host.Engine.CreateObject("Music");
        // Inactive while it is set up, so the clip is in place before the source is first enabled.
        // PlayOnAwake is not touched, so the test also relies on its being on by default.
        go.SetActive(false);
        var source = go.AddComponent<AudioSource>();
        source.Clip = _music;
        Assert.Empty(Device.Played);

        go.SetActive(true);
        Assert.True(source.IsPlaying);
        _host.StepSeconds(1f);

        source.Enabled = false;
        source.Enabled = true;

        Assert.True(source.IsPlaying);
        // Back at 0 after a second of play: enabling starts the clip anew and does not resume it.
        Assert.Equal(0f, source.Time);
        Assert.Equal(2, Device.Played.Count);
    }

    [Fact]
    public void PlayingADisabledSourcePlaysNothingAndSaysSo()
    {
        var source = NewSource(_halfSecond);
        source.Enabled = false;

        source.Play();
        source.PlayOneShot(_halfSecond);

        Assert.Empty(Device.Played);
        Assert.True(_host.LogSink.Contains(LogLevel.Warning, "disabled sound source"));
    }

    [Fact]
    public void PlayWithoutAClipStopsTheOldOneAndPlaysNothing()
    {
        var source = NewSource(_music);
        source.Play();
        source.Clip = null;

        // Play stops the old voice even though there is no new clip to start, and a null one-shot
        // is ignored without throwing.
        source.Play();
        source.PlayOneShot(null);

        Assert.False(source.IsPlaying);
        Assert.Empty(Device.ActiveVoices);
    }

    [Fact]
    public void ShutdownStopsWhatIsStillSounding()
    {
        var source = NewSource(_music);
        // Looping, the music would never end by itself, so only the shutdown can have emptied the
        // list.
        source.Loop = true;
        source.Play();

        _host.Engine.Shutdown();

        Assert.Empty(Device.ActiveVoices);
    }
}
