namespace Tavlo.ContentBuilder.Drawing;

/// <summary>A small seeded generator (SplitMix64), so pictures never depend on the runtime's Random.</summary>
public sealed class Rng
{
    private ulong _state;

    public Rng(int seed, int stream = 0)
    {
        _state = (ulong)(uint)seed * 0x9E3779B97F4A7C15UL ^ (ulong)(uint)stream * 0xBF58476D1CE4E5B9UL ^ 0x2545F4914F6CDD1DUL;
        Next();
    }

    public ulong Next()
    {
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>An integer in [min, max).</summary>
    public int Int(int min, int max) => min + (int)(Next() % (ulong)(max - min));

    /// <summary>A float in [min, max).</summary>
    public float Float(float min = 0f, float max = 1f) => min + (float)((Next() >> 40) / (double)(1UL << 24)) * (max - min);

    public bool Chance(float p) => Float() < p;

    public T Pick<T>(IReadOnlyList<T> items) => items[Int(0, items.Count)];
}
