using System.Formats.Nrbf;
using System.Runtime.Serialization.Formatters.Binary;
using Tavlo.Engine.Serialization;

namespace Tavlo.Engine.Tests.Serialization;

public class NrbfWriterTests
{
    private static readonly string Library = typeof(Outer).Assembly.FullName!;
    private static readonly string OuterType = typeof(Outer).FullName!;
    private static readonly string InnerType = typeof(Outer.Inner).FullName!;
    private static readonly string KindType = typeof(Kind).FullName!;

    public enum Kind
    {
        None,
        Fire,
        Water = 5,
    }

    [Serializable]
    public class Outer
    {
        public Kind kind;
        public string? name;
        public List<Inner>? items;
        public int level;
        public Kind second;
        public string? alias;
        public object?[]? extras;

        [Serializable]
        public class Inner
        {
            public int id;
            public string? label;
        }
    }

    public static TheoryData<string> Graphs => new(GraphCases.Keys);

    private static readonly Dictionary<string, Func<Outer>> GraphCases = new()
    {
        ["all members empty"] = () => new Outer(),
        ["list with spare capacity"] = () => new Outer
        {
            kind = Kind.Water, name = "マスター", level = 7, second = Kind.Fire,
            items = new List<Outer.Inner>(4) { new() { id = 1, label = "one" }, new() { id = 2 }, new() { id = 3, label = "three" } },
        },
        ["empty list"] = () => new Outer { items = [] },
        ["one null slot"] = () => new Outer { items = new List<Outer.Inner>(2) { new() { id = 9 } } },
        ["more than 255 null slots"] = () => new Outer { items = new List<Outer.Inner>(300) { new() { id = 4 } } },
        ["shared string and shared item"] = () =>
        {
            string text = "shared";
            var item = new Outer.Inner { id = 5, label = text };
            return new Outer { name = text, alias = text, items = [item, item] };
        },
        ["list with a change history"] = () =>
        {
            var list = new List<Outer.Inner> { new() { id = 1 }, new() { id = 2 }, new() { id = 3 } };
            list.RemoveAt(0);
            list.Add(new Outer.Inner { id = 4 });
            return new Outer { items = list };
        },
        ["object array with nulls and a nested object"] = () => new Outer
        {
            extras = [null, "text", new Outer.Inner { id = 8 }, null, null],
        },
    };

    [Theory]
    [MemberData(nameof(Graphs))]
    public void WritesTheSameBytesAsTheStandardFormatter(string graph)
    {
        var value = GraphCases[graph]();

        Assert.Equal(StandardFormatter(value), Write(Describe(value)));
    }

    [Fact]
    public void StreamDecodesToTheDescribedNamesAndValues()
    {
        var value = GraphCases["list with spare capacity"]();

        var root = NrbfDecoder.DecodeClassRecord(new MemoryStream(Write(Describe(value))));

        Assert.Equal(OuterType, root.TypeName.FullName);
        Assert.Equal(Library, root.TypeName.AssemblyName!.FullName);
        Assert.Equal(["kind", "name", "items", "level", "second", "alias", "extras"], root.MemberNames);
        Assert.Equal(5, root.GetClassRecord("kind")!.GetInt32("value__"));
        Assert.Equal("マスター", root.GetString("name"));
        var list = root.GetClassRecord("items")!;
        Assert.Equal(["_items", "_size", "_version"], list.MemberNames);
        Assert.Equal(3, list.GetInt32("_size"));
        var slots = ((SZArrayRecord<SerializationRecord>)list.GetArrayRecord("_items")!).GetArray();
        Assert.Equal(4, slots.Length);
        Assert.Null(slots[3]);
        Assert.Equal([1, 2, 3], slots.Take(3).Cast<ClassRecord>().Select(r => r.GetInt32("id")));
    }

    [Fact]
    public void PrimitiveMemberWithoutANumberIsRefused()
    {
        var root = new NrbfObject("Broken", Library, [new NrbfMember("level", NrbfType.Int32, new NrbfString("7"))]);

        var error = Assert.Throws<InvalidOperationException>(() => Write(root));
        Assert.Contains("Broken.level", error.Message);
    }

    private static byte[] Write(NrbfObject root)
    {
        var stream = new MemoryStream();
        NrbfWriter.Write(stream, root);
        return stream.ToArray();
    }

#pragma warning disable SYSLIB0011 // the reference the writer is checked against
    private static byte[] StandardFormatter(object value)
    {
        var stream = new MemoryStream();
        new BinaryFormatter().Serialize(stream, value);
        return stream.ToArray();
    }
#pragma warning restore SYSLIB0011

    // The same mapping a game type writes by hand; the shared NrbfString and NrbfObject instances
    // below stand for shared .NET instances, as the writer identifies objects by reference.
    private static NrbfObject Describe(Outer value)
    {
        var strings = new Dictionary<string, NrbfString>(ReferenceEqualityComparer.Instance);
        var inners = new Dictionary<Outer.Inner, NrbfObject>(ReferenceEqualityComparer.Instance);
        NrbfString? Text(string? s) => s is null ? null : strings.TryGetValue(s, out var n) ? n : strings[s] = new NrbfString(s);
        NrbfObject Item(Outer.Inner inner) => inners.TryGetValue(inner, out var n) ? n : inners[inner] = new NrbfObject(InnerType, Library,
        [
            new NrbfMember("id", NrbfType.Int32, new NrbfInt32(inner.id)),
            new NrbfMember("label", NrbfType.String, Text(inner.label)),
        ]);
        NrbfValue? Extra(object? o) => o switch
        {
            null => null,
            string s => Text(s),
            Outer.Inner inner => Item(inner),
            _ => throw new ArgumentException(o.GetType().Name),
        };
        string listType = $"System.Collections.Generic.List`1[[{InnerType}, {Library}]]";
        return new NrbfObject(OuterType, Library,
        [
            new NrbfMember("kind", NrbfType.Class(KindType, Library), NrbfObject.Enum(KindType, Library, (int)value.kind)),
            new NrbfMember("name", NrbfType.String, Text(value.name)),
            new NrbfMember("items", NrbfType.SystemClass(listType), value.items is null ? null : NrbfObject.List(value.items, InnerType, Library, Item)),
            new NrbfMember("level", NrbfType.Int32, new NrbfInt32(value.level)),
            new NrbfMember("second", NrbfType.Class(KindType, Library), NrbfObject.Enum(KindType, Library, (int)value.second)),
            new NrbfMember("alias", NrbfType.String, Text(value.alias)),
            new NrbfMember("extras", NrbfType.ObjectArray, value.extras is null ? null : new NrbfArray(NrbfType.Object, value.extras.Select(Extra).ToArray())),
        ]);
    }
}
