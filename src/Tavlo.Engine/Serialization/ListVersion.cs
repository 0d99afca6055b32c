using System.Runtime.CompilerServices;

namespace Tavlo.Engine.Serialization;

/// <summary>
/// The list's change counter is part of what the standard formatter stores; it has no public
/// accessor, so it is read through the one field accessor the runtime offers for this.
/// </summary>
internal static class ListVersion<T>
{
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_version")]
    private static extern ref int Field(List<T> list);

    public static int Of(List<T> list) => Field(list);
}
