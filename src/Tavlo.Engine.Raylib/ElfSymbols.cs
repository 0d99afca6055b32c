using System.Buffers.Binary;
using System.Text;

namespace Tavlo.Engine.Raylib;

/// <summary>Reads function addresses from a 64-bit little-endian ELF file's full symbol table, hidden functions included.</summary>
internal static class ElfSymbols
{
    private const uint SymbolTable = 2;
    private const int FunctionType = 2;

    /// <summary>The named functions' values (addresses before the library's load offset); names not in the table are left out.</summary>
    /// <exception cref="InvalidDataException">The file is not a 64-bit little-endian ELF file or its tables run past its end.</exception>
    public static Dictionary<string, ulong> Find(string path, IReadOnlyCollection<string> names)
    {
        var file = File.ReadAllBytes(path).AsSpan();
        if (file.Length < 64 || !file[..4].SequenceEqual("\u007FELF"u8) || file[4] != 2 || file[5] != 1)
            throw new InvalidDataException($"{path} is not a 64-bit little-endian ELF file");
        var found = new Dictionary<string, ulong>();
        // Compared as bytes: the table holds thousands of names and only a few are wanted.
        var wanted = names.Select(n => (name: n, bytes: Encoding.ASCII.GetBytes(n))).ToArray();
        try
        {
            int sections = (int)U64(file[0x28..]);
            int entry = BinaryPrimitives.ReadUInt16LittleEndian(file[0x3A..]);
            int count = BinaryPrimitives.ReadUInt16LittleEndian(file[0x3C..]);
            for (int i = 0; i < count; i++)
            {
                var header = file.Slice(sections + i * entry, 64);
                if (U32(header[4..]) != SymbolTable)
                    continue;
                var strings = Contents(file, file.Slice(sections + (int)U32(header[0x28..]) * entry, 64));
                var symbols = Contents(file, header);
                int size = (int)U64(header[0x38..]);
                for (int at = 0; at + 24 <= symbols.Length; at += size)
                {
                    var symbol = symbols.Slice(at, 24);
                    if ((symbol[4] & 0xF) != FunctionType)
                        continue;
                    var name = strings[(int)U32(symbol)..];
                    name = name[..name.IndexOf((byte)0)];
                    foreach (var (text, bytes) in wanted)
                    {
                        if (name.SequenceEqual(bytes))
                            found[text] = U64(symbol[8..]);
                    }
                }
            }
        }
        catch (ArgumentOutOfRangeException)
        {
            throw new InvalidDataException($"{path} has tables that run past its end");
        }
        return found;
    }

    private static ReadOnlySpan<byte> Contents(ReadOnlySpan<byte> file, ReadOnlySpan<byte> header)
        => file.Slice((int)U64(header[0x18..]), (int)U64(header[0x20..]));

    private static uint U32(ReadOnlySpan<byte> at) => BinaryPrimitives.ReadUInt32LittleEndian(at);

    private static ulong U64(ReadOnlySpan<byte> at) => BinaryPrimitives.ReadUInt64LittleEndian(at);
}
