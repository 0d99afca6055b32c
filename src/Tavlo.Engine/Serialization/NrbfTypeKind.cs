namespace Tavlo.Engine.Serialization;

/// <summary>The binary type of a member as the record stream writes it (the numbers are the format's).</summary>
public enum NrbfTypeKind : byte
{
    Primitive = 0,
    String = 1,
    Object = 2,
    SystemClass = 3,
    Class = 4,
    ObjectArray = 5,
}
