namespace Tavlo.Engine.Serialization;

/// <summary>
/// A string object. Like the standard formatter, the writer writes one string instance once and
/// refers back to it afterwards; equal but distinct instances are written again.
/// </summary>
public sealed class NrbfString(string value) : NrbfValue
{
    public string Value { get; } = value;
}
