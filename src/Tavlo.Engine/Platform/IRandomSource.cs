namespace Tavlo.Engine.Platform;

/// <summary>The engine's random draws. Play uses an unseeded source; tests seed one.</summary>
public interface IRandomSource
{
    /// <summary>A uniform integer in [<paramref name="minInclusive"/>, <paramref name="maxExclusive"/>).</summary>
    int Range(int minInclusive, int maxExclusive);

    /// <summary>A uniform float in [<paramref name="minInclusive"/>, <paramref name="maxInclusive"/>]; both ends can come up.</summary>
    float Range(float minInclusive, float maxInclusive);

    /// <summary>A uniform float in [0, 1], both ends included.</summary>
    float Value { get; }
}
