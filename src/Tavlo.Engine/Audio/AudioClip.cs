using System.Buffers.Binary;

namespace Tavlo.Engine.Audio;

/// <summary>
/// A sound as its encoded file bytes (WAV or Ogg Vorbis). Length, channels and sample rate are read
/// from the headers; decoding is the device's job, so a clip costs no more memory than its file.
/// </summary>
public sealed class AudioClip
{
    /// <summary>Clips at least this long are streamed by <see cref="AudioSource.Play"/> instead of decoded whole.</summary>
    public const float StreamThresholdSeconds = 10f;

    private AudioClip(string name, byte[] data, AudioFormat format, int channels, int sampleRate, long sampleFrames)
    {
        Name = name;
        Data = data;
        Format = format;
        Channels = channels;
        SampleRate = sampleRate;
        SampleFrames = sampleFrames;
    }

    public string Name { get; }

    /// <summary>The encoded file. Devices must not change it.</summary>
    public byte[] Data { get; }

    public AudioFormat Format { get; }

    public int Channels { get; }

    public int SampleRate { get; }

    /// <summary>Samples per channel.</summary>
    public long SampleFrames { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => (float)((double)SampleFrames / SampleRate);

    /// <summary>The file extension a decoder expects, with the dot.</summary>
    public string FileExtension => Format == AudioFormat.Wav ? ".wav" : ".ogg";

    /// <summary>Reads a WAV or Ogg Vorbis file's headers. Throws <see cref="InvalidDataException"/> when the bytes are neither.</summary>
    public static AudioClip FromBytes(string name, byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.Length >= 12 && data.AsSpan(0, 4).SequenceEqual("RIFF"u8) && data.AsSpan(8, 4).SequenceEqual("WAVE"u8))
            return ReadWav(name, data);
        if (data.Length >= 4 && data.AsSpan(0, 4).SequenceEqual("OggS"u8))
            return ReadOgg(name, data);
        throw new InvalidDataException($"Sound \"{name}\" is neither WAV nor Ogg Vorbis ({data.Length} bytes)");
    }

    public static bool TryFromBytes(string name, byte[]? data, out AudioClip? clip)
    {
        clip = null;
        if (data is null)
            return false;
        try
        {
            clip = FromBytes(name, data);
            return true;
        }
        catch (InvalidDataException)
        {
            return false;
        }
    }

    /// <summary>Reads a sound file; the clip is named after the file without its extension.</summary>
    public static AudioClip Load(string path) => FromBytes(Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(path));

    public override string ToString() => $"{Name} ({Format}, {Length:0.###} s, {Channels} ch, {SampleRate} Hz)";

    private static AudioClip ReadWav(string name, byte[] data)
    {
        int channels = 0, sampleRate = 0, blockAlign = 0;
        long dataBytes = -1;
        int offset = 12;
        while (offset + 8 <= data.Length)
        {
            var id = data.AsSpan(offset, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(offset + 4, 4));
            int body = offset + 8;
            // Writers that stream leave the size at 0 or 0xFFFFFFFF: what is there is what counts.
            long available = data.Length - body;
            long length = size == 0 || size > available ? available : size;
            if (id.SequenceEqual("fmt "u8))
            {
                if (length < 16)
                    throw new InvalidDataException($"Sound \"{name}\": the WAV format chunk is {length} bytes, shorter than 16");
                var fmt = data.AsSpan(body, 16);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                sampleRate = (int)BinaryPrimitives.ReadUInt32LittleEndian(fmt[4..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(fmt[12..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                dataBytes = length;
            }
            // Chunks are padded to an even size.
            long next = body + length + (length & 1);
            if (next > int.MaxValue)
                break;
            offset = (int)next;
        }
        if (channels <= 0 || sampleRate <= 0 || blockAlign <= 0)
            throw new InvalidDataException($"Sound \"{name}\": the WAV file has no usable format chunk");
        if (dataBytes < 0)
            throw new InvalidDataException($"Sound \"{name}\": the WAV file has no data chunk");
        return new AudioClip(name, data, AudioFormat.Wav, channels, sampleRate, dataBytes / blockAlign);
    }

    private static AudioClip ReadOgg(string name, byte[] data)
    {
        // The first page carries the Vorbis identification header: type 1, "vorbis", version, channels, rate.
        if (data.Length < 27)
            throw new InvalidDataException($"Sound \"{name}\": the Ogg file is truncated");
        int segments = data[26];
        int packet = 27 + segments;
        if (packet + 16 > data.Length || data[packet] != 1 || !data.AsSpan(packet + 1, 6).SequenceEqual("vorbis"u8))
            throw new InvalidDataException($"Sound \"{name}\": the Ogg file does not hold Vorbis audio");
        int channels = data[packet + 11];
        int sampleRate = (int)BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(packet + 12, 4));
        if (channels == 0 || sampleRate <= 0)
            throw new InvalidDataException($"Sound \"{name}\": the Vorbis header names {channels} channels at {sampleRate} Hz");

        // The granule position of the last page is the number of samples per channel.
        long frames = 0;
        for (int i = data.Length - 27; i >= 0; i--)
        {
            if (data[i] == (byte)'O' && data.AsSpan(i, 4).SequenceEqual("OggS"u8))
            {
                long granule = BinaryPrimitives.ReadInt64LittleEndian(data.AsSpan(i + 6, 8));
                if (granule >= 0)
                {
                    frames = granule;
                    break;
                }
            }
        }
        return new AudioClip(name, data, AudioFormat.Ogg, channels, sampleRate, frames);
    }
}
