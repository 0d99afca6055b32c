namespace Tavlo.Engine.Audio;

/// <summary>One playing sound on a device. A voice that ended or was stopped stays stopped.</summary>
public interface IAudioVoice
{
    AudioClip Clip { get; }

    /// <summary>True while sound comes out: started, not paused, not yet ended.</summary>
    bool IsPlaying { get; }

    bool IsPaused { get; }

    /// <summary>Stopped by <see cref="Stop"/> or ended at the end of a clip that does not loop.</summary>
    bool IsStopped { get; }

    /// <summary>0–1, before the device's master volume.</summary>
    float Volume { get; set; }

    bool Loop { get; set; }

    /// <summary>Seconds into the clip.</summary>
    float Position { get; }

    void Pause();

    void Resume();

    /// <summary>Stops for good and frees what the voice holds.</summary>
    void Stop();
}
