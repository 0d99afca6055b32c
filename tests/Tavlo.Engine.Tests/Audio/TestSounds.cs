using System.Buffers.Binary;
using System.Text;

namespace Tavlo.Engine.Tests.Audio;

/// <summary>Small sound files built byte by byte, so each test shows the header it depends on.</summary>
internal static class TestSounds
{
    /// <summary>A 16-bit PCM WAV of silence; <paramref name="extraChunk"/> is put before the data chunk.</summary>
    public static byte[] Wav(int channels, int sampleRate, int frames, byte[]? extraChunk = null, uint? declaredDataSize = null)
    {
        int blockAlign = channels * 2;
        int dataBytes = frames * blockAlign;
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream, Encoding.ASCII);
        w.Write("RIFF"u8);
        w.Write(0);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)channels);
        w.Write(sampleRate);
        w.Write(sampleRate * blockAlign);
        w.Write((short)blockAlign);
        w.Write((short)16);
        if (extraChunk != null)
            w.Write(extraChunk);
        w.Write("data"u8);
        w.Write(declaredDataSize ?? (uint)dataBytes);
        w.Write(new byte[dataBytes]);
        w.Flush();
        var bytes = stream.ToArray();
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }

    /// <summary>A WAV of <paramref name="seconds"/> at 8 kHz mono.</summary>
    public static byte[] WavSeconds(float seconds) => Wav(1, 8000, (int)MathF.Round(seconds * 8000));

    /// <summary>
    /// The frame of an Ogg Vorbis file: a first page with the identification header and a last page
    /// with the final granule position (the codec's other packets do not matter to the header reader).
    /// </summary>
    public static byte[] OggSkeleton(int channels, int sampleRate, long finalGranule)
    {
        var ident = new byte[30];
        ident[0] = 1;
        "vorbis"u8.CopyTo(ident.AsSpan(1));
        ident[11] = (byte)channels;
        BinaryPrimitives.WriteInt32LittleEndian(ident.AsSpan(12), sampleRate);
        ident[29] = 1;
        var middle = Page(granule: -1, new byte[40]);
        return [.. Page(0, ident), .. middle, .. Page(finalGranule, new byte[10])];
    }

    private static byte[] Page(long granule, byte[] packet)
    {
        var page = new byte[27 + 1 + packet.Length];
        "OggS"u8.CopyTo(page);
        BinaryPrimitives.WriteInt64LittleEndian(page.AsSpan(6), granule);
        page[26] = 1;
        page[27] = (byte)packet.Length;
        packet.CopyTo(page, 28);
        return page;
    }
}
