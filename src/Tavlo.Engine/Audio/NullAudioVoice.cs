namespace Tavlo.Engine.Audio;

/// <summary>A silent voice that counts time, so game logic that waits for a sound's end still works.</summary>
public sealed class NullAudioVoice : IAudioVoice
{
    private float _volume;
    private bool _started;

    public NullAudioVoice(AudioClip clip, float volume, bool loop)
    {
        Clip = clip;
        Volume = volume;
        Loop = loop;
    }

    public AudioClip Clip { get; }

    public bool IsPlaying => !IsStopped && !IsPaused;

    public bool IsPaused { get; private set; }

    public bool IsStopped { get; private set; }

    public float Volume
    {
        get => _volume;
        set => _volume = Math.Clamp(value, 0f, 1f);
    }

    public bool Loop { get; set; }

    public float Position { get; private set; }

    public void Pause()
    {
        if (!IsStopped)
            IsPaused = true;
    }

    public void Resume() => IsPaused = false;

    public void Stop()
    {
        IsStopped = true;
        IsPaused = false;
    }

    /// <summary>Moves the clock on by <paramref name="seconds"/>; ends the voice at the clip's end unless it loops.</summary>
    public void Advance(float seconds)
    {
        if (!IsPlaying || seconds <= 0)
            return;
        // The frame that started the voice had already begun: its time step lies before the sound.
        if (!_started)
        {
            _started = true;
            return;
        }
        float length = Clip.Length;
        Position += seconds;
        if (Position < length)
            return;
        if (Loop && length > 0)
        {
            Position %= length;
            return;
        }
        Position = length;
        IsStopped = true;
    }
}
