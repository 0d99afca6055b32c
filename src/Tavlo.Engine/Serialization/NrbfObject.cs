namespace Tavlo.Engine.Serialization;

/// <summary>
/// A class record: a type from a named library (or from the core library when
/// <see cref="LibraryName"/> is null) with its members in declaration order. Value types, such as
/// enums, are written inline where they are used; other objects are written once and referred to.
/// </summary>
public sealed class NrbfObject : NrbfValue
{
    public NrbfObject(string typeName, string? libraryName, IReadOnlyList<NrbfMember> members, bool isValueType = false)
    {
        TypeName = typeName;
        LibraryName = libraryName;
        Members = members;
        IsValueType = isValueType;
    }

    public string TypeName { get; }

    public string? LibraryName { get; }

    public IReadOnlyList<NrbfMember> Members { get; }

    public bool IsValueType { get; }

    /// <summary>An enum value: a value type with the one member <c>value__</c>.</summary>
    public static NrbfObject Enum(string typeName, string libraryName, int value)
        => new(typeName, libraryName, [new NrbfMember("value__", NrbfType.Int32, new NrbfInt32(value))], isValueType: true);

    /// <summary>
    /// A generic list of a class type as the platform's list stores itself: the backing array at its
    /// current capacity (slots past the count null), the count and the change counter.
    /// </summary>
    public static NrbfObject List<T>(List<T> list, string elementTypeName, string libraryName, Func<T, NrbfValue?> item)
    {
        var items = new NrbfValue?[list.Capacity];
        for (int i = 0; i < list.Count; i++)
            items[i] = item(list[i]);
        return new NrbfObject(
            $"System.Collections.Generic.List`1[[{elementTypeName}, {libraryName}]]",
            null,
            [
                new NrbfMember("_items", NrbfType.Class(elementTypeName + "[]", libraryName), new NrbfArray(NrbfType.Class(elementTypeName, libraryName), items)),
                new NrbfMember("_size", NrbfType.Int32, new NrbfInt32(list.Count)),
                new NrbfMember("_version", NrbfType.Int32, new NrbfInt32(ListVersion<T>.Of(list))),
            ]);
    }
}
