using Tavlo.Engine.Audio;
using Tavlo.Engine.Hosting;

namespace Tavlo.Engine.Tests.Audio;

public sealed class SoundMixTests : IDisposable
{
    private readonly HeadlessHost _host = new(1f / 60f);
    private readonly AudioClip _effect = AudioClip.FromBytes("se", TestSounds.WavSeconds(2f));
    private readonly AudioClip _music = AudioClip.FromBytes("bgm", TestSounds.WavSeconds(2f));

    public void Dispose() => _host.Dispose();

    private SoundMix Mix => _host.Engine.SoundMix;

    private float VolumeOf(AudioClip clip) => _host.Audio!.ActiveVoices.Single(v => v.Clip == clip).Volume;

    private AudioSource Source(SoundChannel kind, float volume = 1f)
    {
        var source = _host.Engine.CreateObject("Speaker").AddComponent(new AudioSource { PlayOnAwake = false, Channel = kind });
        source.Volume = volume;
        return source;
    }

    [Fact]
    public void EachKindsVolumeReachesWhatIsSoundingAtOnceAndWhatStartsLater()
    {
        var music = Source(SoundChannel.Music, 0.5f);
        music.Clip = _music;
        music.Play();
        var effects = Source(SoundChannel.Effect);
        effects.PlayOneShot(_effect, 0.8f);

        Mix.SetVolume(SoundChannel.Music, 0.4f);
        Assert.Equal(0.2f, VolumeOf(_music), 3);
        Assert.Equal(0.8f, VolumeOf(_effect), 3);

        Mix.SetVolume(SoundChannel.Effect, 0.25f);
        Assert.Equal(0.2f, VolumeOf(_effect), 3);
        Assert.Equal(0.2f, VolumeOf(_music), 3);

        var late = Source(SoundChannel.Effect);
        late.Clip = _music;
        music.Stop();
        late.Play();
        Assert.Equal(0.25f, VolumeOf(_music), 3);
    }

    [Fact]
    public void MutingSilencesEveryKindAndGivesTheVolumesBack()
    {
        var music = Source(SoundChannel.Music);
        music.Clip = _music;
        music.Play();
        Mix.SetVolume(SoundChannel.Music, 0.7f);

        Mix.Muted = true;
        Assert.Equal(0f, VolumeOf(_music));
        Source(SoundChannel.Effect).PlayOneShot(_effect);
        Assert.Equal(0f, VolumeOf(_effect));

        Mix.Muted = false;
        Assert.Equal(0.7f, VolumeOf(_music), 3);
        Assert.Equal(1f, VolumeOf(_effect), 3);
    }

    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void AVolumeOutsideZeroToOneIsClamped(float asked, float kept)
    {
        Mix.SetVolume(SoundChannel.Effect, asked);

        Assert.Equal(kept, Mix.Volume(SoundChannel.Effect));
    }
}
