namespace Tavlo.Engine.Serialization;

/// <summary>
/// A single-dimensional, zero-based array. Elements of a class type are written as a binary array;
/// object elements as a single-object array. Null elements are written in runs, as the standard
/// formatter does.
/// </summary>
public sealed class NrbfArray : NrbfValue
{
    public NrbfArray(NrbfType elementType, IReadOnlyList<NrbfValue?> items)
    {
        if (elementType.Kind is not (NrbfTypeKind.Class or NrbfTypeKind.Object))
            throw new ArgumentException("Only arrays of a class or of objects can be written.", nameof(elementType));
        ElementType = elementType;
        Items = items;
    }

    public NrbfType ElementType { get; }

    public IReadOnlyList<NrbfValue?> Items { get; }
}
