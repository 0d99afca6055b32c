/*
 * Encodes a stereo buffer in memory as a 44-byte header followed by interleaved left and right
 * samples, all little-endian, with Quantise converting each float.
 */
using System.Buffers.Binary;

namespace Tavlo.ContentBuilder.Audio;

/// <summary>Writes 16-bit PCM RIFF/WAVE files.</summary>
public static class WavFile
{
    public static byte[] Encode(StereoBuffer buffer)
    {
        int frames = buffer.Length;
        int blockAlign = AudioFormat.Channels * AudioFormat.BitsPerSample / 8;
        int dataBytes = frames * blockAlign;
        var bytes = new byte[44 + dataBytes];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out its own tag and size field: 44 + dataBytes - 8.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], (short)1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], (short)AudioFormat.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], AudioFormat.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], AudioFormat.SampleRate * blockAlign);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], (short)blockAlign);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], (short)AudioFormat.BitsPerSample);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        int at = 44;
        for (int i = 0; i < frames; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(span[at..], Quantise(buffer.Left[i]));
            BinaryPrimitives.WriteInt16LittleEndian(span[(at + 2)..], Quantise(buffer.Right[i]));
            // Two 16-bit samples make 4 bytes, so blockAlign must also be 4 for the header and
            // data to agree.
            at += 4;
        }
        return bytes;
    }

    /// <summary>
    /// Both 1.0 and -1.0 map to magnitude 32767. Louder samples are clamped before the cast, so
    /// they flatten at the limit instead of wrapping to the opposite sign.
    /// </summary>
    private static short Quantise(float sample) =>
        (short)Math.Clamp(Math.Round(sample * 32767.0, MidpointRounding.ToEven), -32768.0, 32767.0);
}
