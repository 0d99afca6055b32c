namespace Tavlo.Engine.Audio;

/// <summary>The headless device: silent voices whose clocks run on the engine's frames.</summary>
public sealed class NullAudioDevice : IAudioDevice
{
    private readonly List<NullAudioVoice> _voices = [];
    private readonly bool _keepsPlayed;
    private float _masterVolume = 1f;

    /// <param name="keepsPlayed">
    /// Whether <see cref="Played"/> keeps every clip started (what tests read). A device that stands in
    /// for missing sound hardware in a long run does not: it would hold every clip ever played.
    /// </param>
    public NullAudioDevice(bool keepsPlayed = true) => _keepsPlayed = keepsPlayed;

    public bool IsAvailable => false;

    public float MasterVolume
    {
        get => _masterVolume;
        set => _masterVolume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Voices that have neither ended nor been stopped, oldest first.</summary>
    public IReadOnlyList<NullAudioVoice> ActiveVoices => _voices.Where(static v => !v.IsStopped).ToList();

    /// <summary>Every clip started so far, in order (tests read what was played); empty unless the device keeps them.</summary>
    public List<AudioClip> Played { get; } = [];

    public IAudioVoice Play(AudioClip clip, float volume, bool loop, bool streamed)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var voice = new NullAudioVoice(clip, volume, loop);
        _voices.Add(voice);
        if (_keepsPlayed)
            Played.Add(clip);
        return voice;
    }

    public void Update(float deltaSeconds)
    {
        foreach (var voice in _voices)
            voice.Advance(deltaSeconds);
        _voices.RemoveAll(static v => v.IsStopped);
    }

    public void Shutdown()
    {
        foreach (var voice in _voices)
            voice.Stop();
        _voices.Clear();
    }
}
