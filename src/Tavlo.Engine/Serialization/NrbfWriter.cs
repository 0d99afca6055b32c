using System.Text;

namespace Tavlo.Engine.Serialization;

/// <summary>
/// Writes an explicitly described object graph as an [MS-NRBF] record stream, record for record as
/// the standard binary formatter writes the same graph: header, library records before their first
/// use, the root, then every referenced object in the order it was first referred to, and the end
/// record. Ids follow the standard formatter's counter: every lookup of an object, string or new
/// library advances it (even when the object already has its id, unless it is the object looked up
/// just before), a new object takes the value before the advance, and a value type written inline
/// takes that value negated.
/// </summary>
public sealed class NrbfWriter : IDisposable
{
    private const byte SerializedStreamHeader = 0x00;
    private const byte ClassWithId = 0x01;
    private const byte SystemClassWithMembersAndTypes = 0x04;
    private const byte ClassWithMembersAndTypes = 0x05;
    private const byte BinaryObjectString = 0x06;
    private const byte BinaryArray = 0x07;
    private const byte MemberReference = 0x09;
    private const byte ObjectNull = 0x0A;
    private const byte MessageEnd = 0x0B;
    private const byte BinaryLibrary = 0x0C;
    private const byte ObjectNullMultiple256 = 0x0D;
    private const byte ObjectNullMultiple = 0x0E;
    private const byte ArraySingleObject = 0x10;
    private const byte PrimitiveInt32 = 8;

    private readonly BinaryWriter _out;
    private readonly Dictionary<object, int> _ids = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, int> _libraries = [];
    private readonly Dictionary<(string Type, string? Library), int> _metadata = [];
    private readonly Queue<(int Id, NrbfValue Value)> _pending = new();
    private int _nextId = 1;
    private object? _previous;
    private int _previousId;

    private NrbfWriter(Stream stream) => _out = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true);

    /// <summary>Writes the whole stream for <paramref name="root"/> into <paramref name="stream"/>.</summary>
    public static void Write(Stream stream, NrbfObject root)
    {
        using var writer = new NrbfWriter(stream);
        writer.WriteGraph(root);
        writer._out.Flush();
    }

    /// <summary>Frees the writer; the stream stays open.</summary>
    public void Dispose() => _out.Dispose();

    private void WriteGraph(NrbfObject root)
    {
        int rootId = Lookup(root, out _);
        _out.Write(SerializedStreamHeader);
        _out.Write(rootId);
        _out.Write(-1);
        _out.Write(1);
        _out.Write(0);
        WriteObject(rootId, root);
        while (_pending.TryDequeue(out var next))
        {
            if (next.Value is NrbfArray array)
                WriteArray(next.Id, array);
            else
                WriteObject(next.Id, (NrbfObject)next.Value);
        }
        _out.Write(MessageEnd);
    }

    private int Lookup(object value, out bool isNew)
    {
        if (ReferenceEquals(value, _previous))
        {
            isNew = false;
            return _previousId;
        }
        int candidate = _nextId++;
        isNew = !_ids.TryGetValue(value, out int id);
        if (isNew)
        {
            id = candidate;
            _ids[value] = id;
        }
        _previous = value;
        _previousId = id;
        return id;
    }

    private void WriteObject(int id, NrbfObject obj)
    {
        var key = (obj.TypeName, obj.LibraryName);
        if (_metadata.TryGetValue(key, out int metadataId))
        {
            _out.Write(ClassWithId);
            _out.Write(id);
            _out.Write(metadataId);
        }
        else
        {
            _metadata[key] = id;
            int libraryId = obj.LibraryName is null ? 0 : Library(obj.LibraryName);
            foreach (var member in obj.Members)
            {
                if (member.Type.LibraryName is { } library)
                    Library(library);
            }

            _out.Write(obj.LibraryName is null ? SystemClassWithMembersAndTypes : ClassWithMembersAndTypes);
            _out.Write(id);
            _out.Write(obj.TypeName);
            _out.Write(obj.Members.Count);
            foreach (var member in obj.Members)
                _out.Write(member.Name);
            foreach (var member in obj.Members)
                _out.Write((byte)member.Type.Kind);
            foreach (var member in obj.Members)
                WriteTypeInfo(member.Type);
            if (obj.LibraryName is not null)
                _out.Write(libraryId);
        }

        foreach (var member in obj.Members)
        {
            if (member.Type.Kind == NrbfTypeKind.Primitive)
            {
                if (member.Value is not NrbfInt32 number)
                    throw new InvalidOperationException($"Member {obj.TypeName}.{member.Name} is declared Int32 but holds {member.Value?.GetType().Name ?? "null"}.");
                _out.Write(number.Value);
            }
            else
            {
                WriteReference(member.Value);
            }
        }
    }

    private void WriteTypeInfo(NrbfType type)
    {
        switch (type.Kind)
        {
            case NrbfTypeKind.Primitive:
                _out.Write(PrimitiveInt32);
                break;
            case NrbfTypeKind.SystemClass:
                _out.Write(type.TypeName!);
                break;
            case NrbfTypeKind.Class:
                _out.Write(type.TypeName!);
                _out.Write(_libraries[type.LibraryName!]);
                break;
        }
    }

    private void WriteArray(int id, NrbfArray array)
    {
        if (array.ElementType.Kind == NrbfTypeKind.Class)
        {
            int libraryId = Library(array.ElementType.LibraryName!);
            _out.Write(BinaryArray);
            _out.Write(id);
            _out.Write((byte)0);
            _out.Write(1);
            _out.Write(array.Items.Count);
            _out.Write((byte)NrbfTypeKind.Class);
            _out.Write(array.ElementType.TypeName!);
            _out.Write(libraryId);
        }
        else
        {
            _out.Write(ArraySingleObject);
            _out.Write(id);
            _out.Write(array.Items.Count);
        }

        int nulls = 0;
        foreach (var item in array.Items)
        {
            if (item is null)
            {
                nulls++;
                continue;
            }
            WriteNulls(nulls);
            nulls = 0;
            WriteReference(item);
        }
        WriteNulls(nulls);
    }

    private void WriteNulls(int count)
    {
        if (count == 1)
        {
            _out.Write(ObjectNull);
        }
        else if (count > 1 && count < 256)
        {
            _out.Write(ObjectNullMultiple256);
            _out.Write((byte)count);
        }
        else if (count >= 256)
        {
            _out.Write(ObjectNullMultiple);
            _out.Write(count);
        }
    }

    private void WriteReference(NrbfValue? value)
    {
        switch (value)
        {
            case null:
                _out.Write(ObjectNull);
                break;
            case NrbfInt32:
                throw new InvalidOperationException("A boxed Int32 in a reference slot cannot be written.");
            case NrbfString text:
                int textId = Lookup(text.Value, out bool newText);
                if (newText)
                {
                    _out.Write(BinaryObjectString);
                    _out.Write(textId);
                    _out.Write(text.Value);
                }
                else
                {
                    WriteMemberReference(textId);
                }
                break;
            case NrbfObject { IsValueType: true } inline:
                WriteObject(-_nextId++, inline);
                break;
            default:
                int id = Lookup(value, out bool isNew);
                if (isNew)
                    _pending.Enqueue((id, value));
                WriteMemberReference(id);
                break;
        }
    }

    private void WriteMemberReference(int id)
    {
        _out.Write(MemberReference);
        _out.Write(id);
    }

    private int Library(string name)
    {
        if (_libraries.TryGetValue(name, out int id))
            return id;
        // A library takes an id like an object would (a fresh one, never shared).
        id = Lookup(new object(), out _);
        _libraries[name] = id;
        _out.Write(BinaryLibrary);
        _out.Write(id);
        _out.Write(name);
        return id;
    }
}
