using Tavlo.Engine.Objects;

namespace Tavlo.Engine.Audio;

/// <summary>
/// Plays sounds on its object: one main clip (<see cref="Play"/>, looping if asked) and any number of
/// overlapping one-shots. Disabling it, deactivating or destroying its object stops everything; when
/// it becomes enabled with <see cref="PlayOnAwake"/> set it starts its clip. Its volume is scaled by
/// the engine's volume for its <see cref="Channel"/>.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private readonly List<(IAudioVoice Voice, float Scale)> _oneShots = [];
    private IAudioVoice? _voice;
    private float _volume = 1f;
    private bool _loop;
    private bool _mute;
    private SoundChannel _channel;

    public AudioClip? Clip { get; set; }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            ApplyVolume();
        }
    }

    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            if (_voice != null)
                _voice.Loop = value;
        }
    }

    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            ApplyVolume();
        }
    }

    /// <summary>Music or an effect: its volume in the engine's <see cref="SoundMix"/> scales this source's.</summary>
    public SoundChannel Channel
    {
        get => _channel;
        set
        {
            _channel = value;
            ApplyVolume();
        }
    }

    /// <summary>Start <see cref="Clip"/> whenever the source becomes enabled and active.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>The main clip is sounding (not paused, not ended). One-shots do not count.</summary>
    public bool IsPlaying => _voice is { IsPlaying: true };

    /// <summary>Seconds into the main clip; 0 when none has started.</summary>
    public float Time => _voice?.Position ?? 0f;

    /// <summary>Starts <see cref="Clip"/> from its beginning, replacing what the main clip was playing.</summary>
    public void Play()
    {
        if (!CanPlay(nameof(Play)))
            return;
        _voice?.Stop();
        _voice = null;
        if (Clip is null)
            return;
        _voice = Engine.Audio.Play(Clip, EffectiveVolume(1f), _loop, Clip.Length >= AudioClip.StreamThresholdSeconds);
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever plays already, at <paramref name="volumeScale"/> × <see cref="Volume"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || !CanPlay(nameof(PlayOneShot)))
            return;
        _oneShots.RemoveAll(static s => s.Voice.IsStopped);
        float scale = Math.Clamp(volumeScale, 0f, 1f);
        _oneShots.Add((Engine.Audio.Play(clip, EffectiveVolume(scale), loop: false, streamed: false), scale));
    }

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop()
    {
        _voice?.Stop();
        _voice = null;
        foreach (var (voice, _) in _oneShots)
            voice.Stop();
        _oneShots.Clear();
    }

    public void Pause()
    {
        _voice?.Pause();
        foreach (var (voice, _) in _oneShots)
            voice.Pause();
    }

    public void UnPause()
    {
        _voice?.Resume();
        foreach (var (voice, _) in _oneShots)
            voice.Resume();
    }

    protected internal override void OnEnable()
    {
        Engine.SoundMix.Add(this);
        if (PlayOnAwake && Clip != null)
            Play();
    }

    protected internal override void OnDisable()
    {
        Stop();
        Engine.SoundMix.Remove(this);
    }

    protected internal override void OnDestroy()
    {
        Stop();
        Engine.SoundMix.Remove(this);
    }

    private bool CanPlay(string what)
    {
        if (IsActiveAndEnabled)
            return true;
        Engine.Log.Warning($"{GameObject.Path}: {what} on a disabled sound source plays nothing");
        return false;
    }

    private float EffectiveVolume(float scale) => _mute ? 0f : _volume * scale * Engine.SoundMix.Gain(_channel);

    internal void ApplyVolume()
    {
        if (_voice != null)
            _voice.Volume = EffectiveVolume(1f);
        foreach (var (voice, scale) in _oneShots)
            voice.Volume = EffectiveVolume(scale);
    }
}
