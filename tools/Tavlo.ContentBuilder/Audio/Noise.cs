namespace Tavlo.ContentBuilder.Audio;

/// <summary>Seeded white noise (xorshift64*), so every render of a sound gives the same samples.</summary>
public sealed class Noise
{
    private ulong _state;

    public Noise(int seed, int stream = 0)
    {
        _state = ((ulong)(uint)seed << 32 | (uint)stream) * 0x9E3779B97F4A7C15UL ^ 0xD1B54A32D192ED03UL;
        if (_state == 0)
            _state = 0x2545F4914F6CDD1DUL;
        Next();
    }

    /// <summary>A float uniformly in [-1, 1).</summary>
    public float Next()
    {
        _state ^= _state >> 12;
        _state ^= _state << 25;
        _state ^= _state >> 27;
        ulong z = _state * 0x2545F4914F6CDD1DUL;
        return (float)((z >> 40) / (double)(1UL << 23) - 1.0);
    }

    /// <summary>A float uniformly in [min, max).</summary>
    public float Range(float min, float max) => min + (Next() * 0.5f + 0.5f) * (max - min);
}
