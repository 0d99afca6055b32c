namespace Tavlo.Engine.Serialization;

/// <summary>One member of a class record: its name, its declared type and its value (null for a null reference).</summary>
public sealed record NrbfMember(string Name, NrbfType Type, NrbfValue? Value);
