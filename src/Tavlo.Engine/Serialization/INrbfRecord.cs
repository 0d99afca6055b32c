using System.Formats.Nrbf;

namespace Tavlo.Engine.Serialization;

/// <summary>
/// A type that describes itself to <see cref="NrbfWriter"/> and rebuilds itself from a decoded
/// class record. The mapping is written by hand per type: no type is ever instantiated from names
/// found in a stream.
/// </summary>
public interface INrbfRecord<TSelf> where TSelf : INrbfRecord<TSelf>
{
    NrbfObject ToNrbf();

    /// <summary>Rebuilds the object; throws <see cref="InvalidDataException"/> when the record is of another type or shape.</summary>
    static abstract TSelf FromNrbf(ClassRecord record);
}
