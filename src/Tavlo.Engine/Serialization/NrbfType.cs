namespace Tavlo.Engine.Serialization;

/// <summary>
/// The declared type of a member or of array elements. It is written even when the value is null,
/// so it is described apart from the value.
/// </summary>
public sealed record NrbfType
{
    private NrbfType(NrbfTypeKind kind, string? typeName, string? libraryName)
    {
        Kind = kind;
        TypeName = typeName;
        LibraryName = libraryName;
    }

    public NrbfTypeKind Kind { get; }

    /// <summary>Full type name for classes and system classes; null otherwise.</summary>
    public string? TypeName { get; }

    /// <summary>Full library (assembly) name for classes; null otherwise.</summary>
    public string? LibraryName { get; }

    /// <summary>A 32-bit integer, the only primitive the writer supports.</summary>
    public static NrbfType Int32 { get; } = new(NrbfTypeKind.Primitive, null, null);

    public static NrbfType String { get; } = new(NrbfTypeKind.String, null, null);

    public static NrbfType Object { get; } = new(NrbfTypeKind.Object, null, null);

    public static NrbfType ObjectArray { get; } = new(NrbfTypeKind.ObjectArray, null, null);

    /// <summary>A type of the core library, which the stream names without a library record.</summary>
    public static NrbfType SystemClass(string typeName) => new(NrbfTypeKind.SystemClass, typeName, null);

    public static NrbfType Class(string typeName, string libraryName) => new(NrbfTypeKind.Class, typeName, libraryName);
}
