namespace Tavlo.Engine.Platform;

/// <summary><see cref="IRandomSource"/> over <see cref="Random"/>. Not thread-safe: one per host.</summary>
public sealed class SystemRandomSource : IRandomSource
{
    // 2^24 + 1 evenly spaced steps, so that 0 and 1 are both reachable and every step is exact in a float.
    private const int FloatSteps = 1 << 24;

    private readonly Random _random;

    public SystemRandomSource() => _random = new Random();

    public SystemRandomSource(int seed) => _random = new Random(seed);

    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive)
            throw new ArgumentOutOfRangeException(nameof(maxExclusive), maxExclusive, $"The range [{minInclusive}, {maxExclusive}) is empty.");
        return _random.Next(minInclusive, maxExclusive);
    }

    public float Range(float minInclusive, float maxInclusive)
    {
        if (!(maxInclusive >= minInclusive))
            throw new ArgumentOutOfRangeException(nameof(maxInclusive), maxInclusive, $"The range [{minInclusive}, {maxInclusive}] is empty.");
        float value = minInclusive + Value * (maxInclusive - minInclusive);
        // Rounding can step past the upper end for wide ranges.
        return Math.Min(value, maxInclusive);
    }

    public float Value => _random.Next(FloatSteps + 1) / (float)FloatSteps;
}
