namespace Tavlo.Engine.Audio;

/// <summary>What only a backend can do with sound. A device without sound hardware still hands out voices that keep time.</summary>
public interface IAudioDevice
{
    /// <summary>False when sound cannot be heard (no sound device); voices then play silently.</summary>
    bool IsAvailable { get; }

    /// <summary>0–1, applied on top of every voice's volume.</summary>
    float MasterVolume { get; set; }

    /// <summary>
    /// Starts <paramref name="clip"/> from its beginning. <paramref name="streamed"/>: decode while
    /// playing (long music) instead of decoding the whole clip first (short effects).
    /// </summary>
    IAudioVoice Play(AudioClip clip, float volume, bool loop, bool streamed);

    /// <summary>Called once per frame: refills streams, advances clocks, retires ended voices.</summary>
    void Update(float deltaSeconds);

    /// <summary>Stops every voice and frees the device.</summary>
    void Shutdown();
}
