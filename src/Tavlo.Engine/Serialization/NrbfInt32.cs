namespace Tavlo.Engine.Serialization;

/// <summary>A 32-bit integer member value, written inline.</summary>
public sealed class NrbfInt32(int value) : NrbfValue
{
    public int Value { get; } = value;
}
