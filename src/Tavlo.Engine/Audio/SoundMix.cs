namespace Tavlo.Engine.Audio;

/// <summary>
/// One volume per <see cref="SoundChannel"/> (0 to 1) and one mute over every sound source of an
/// engine: a change reaches what is sounding at once, as well as what starts later.
/// </summary>
public sealed class SoundMix
{
    private readonly float[] _volumes = [1f, 1f];
    private readonly HashSet<AudioSource> _sounding = [];
    private bool _muted;

    /// <summary>Silences every source (each keeps playing, at no volume).</summary>
    public bool Muted
    {
        get => _muted;
        set
        {
            if (_muted == value)
                return;
            _muted = value;
            foreach (var source in _sounding)
                source.ApplyVolume();
        }
    }

    /// <summary>The volume of <paramref name="kind"/>, not counting <see cref="Muted"/>.</summary>
    public float Volume(SoundChannel kind) => _volumes[(int)kind];

    /// <summary>What a source of <paramref name="kind"/> is scaled by now: 0 while muted.</summary>
    public float Gain(SoundChannel kind) => _muted ? 0f : _volumes[(int)kind];

    public void SetVolume(SoundChannel kind, float volume)
    {
        float clamped = Math.Clamp(float.IsNaN(volume) ? 0f : volume, 0f, 1f);
        if (_volumes[(int)kind] == clamped)
            return;
        _volumes[(int)kind] = clamped;
        foreach (var source in _sounding)
        {
            if (source.Channel == kind)
                source.ApplyVolume();
        }
    }

    internal void Add(AudioSource source) => _sounding.Add(source);

    internal void Remove(AudioSource source) => _sounding.Remove(source);
}
