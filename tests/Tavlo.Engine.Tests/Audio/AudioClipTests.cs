/*
 * Tests that a clip's format, channels, sample rate and length are read from the sound's own
 * bytes, without playing it. Most inputs are small WAV and Ogg files built by TestSounds, some
 * with odd or unfinished headers. Bytes that are no sound must be rejected, and one test reads a
 * real file encoded by ffmpeg if that is installed.
 */
using System.Diagnostics;
using Tavlo.Engine.Audio;

namespace Tavlo.Engine.Tests.Audio;

public sealed class AudioClipTests
{
    /// <summary>
    /// Length is frames divided by rate whatever the channel count: 88200 / 44100 gives 2 s in
    /// stereo. A sound with no frames is valid and has length 0.
    /// </summary>
    [Theory]
    [InlineData(1, 22050, 11025, 0.5f)]
    [InlineData(2, 44100, 88200, 2f)]
    [InlineData(2, 48000, 0, 0f)]
    public void WavHeadersGiveLengthChannelsAndRate(int channels, int rate, int frames, float seconds)
    {
        var clip = AudioClip.FromBytes("tone", TestSounds.Wav(channels, rate, frames));

        Assert.Equal(AudioFormat.Wav, clip.Format);
        Assert.Equal(channels, clip.Channels);
        Assert.Equal(rate, clip.SampleRate);
        Assert.Equal(seconds, clip.Length, 4);
        Assert.Equal(".wav", clip.FileExtension);
    }

    [Fact]
    public void WavChunksOfOddSizeAreSkippedWithTheirPadByte()
    {
        // A 5-byte LIST chunk takes 6 bytes on disk; missing the pad would misread the data chunk.
        byte[] list = [.. "LIST"u8, 5, 0, 0, 0, .. "INFOx"u8, 0];
        var clip = AudioClip.FromBytes("tagged", TestSounds.Wav(1, 8000, 4000, list));

        Assert.Equal(0.5f, clip.Length, 4);
    }

    [Fact]
    public void WavWithAnUnfinishedDataSizeCountsTheBytesThatArePresent()
    {
        // The header claims the largest possible size, but 8000 frames at 8000 Hz are present, so
        // the length must be 1 s.
        var clip = AudioClip.FromBytes("streamed", TestSounds.Wav(1, 8000, 8000, declaredDataSize: uint.MaxValue));

        Assert.Equal(1f, clip.Length, 4);
    }

    [Fact]
    public void OggLengthComesFromTheLastPagesGranulePosition()
    {
        // The last page's position counts samples per channel: 132300 / 44100 gives 3 s.
        var clip = AudioClip.FromBytes("bgm", TestSounds.OggSkeleton(2, 44100, 44100 * 3));

        Assert.Equal(AudioFormat.Ogg, clip.Format);
        Assert.Equal(2, clip.Channels);
        Assert.Equal(44100, clip.SampleRate);
        Assert.Equal(3f, clip.Length, 4);
    }

    /// <summary>
    /// In turn: no bytes, a PNG signature, a WAV header without any chunk, and an Ogg page cut off
    /// after 8 bytes. The last two start like real sounds, so the first four bytes must not decide.
    /// </summary>
    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0, 0, 0, 0, 0, 0, 0, 0 })]
    [InlineData(new byte[] { (byte)'R', (byte)'I', (byte)'F', (byte)'F', 4, 0, 0, 0, (byte)'W', (byte)'A', (byte)'V', (byte)'E' })]
    [InlineData(new byte[] { (byte)'O', (byte)'g', (byte)'g', (byte)'S', 0, 0, 0, 0 })]
    public void BytesThatAreNoSoundAreRejectedWithTheClipsName(byte[] data)
    {
        var ex = Assert.Throws<InvalidDataException>(() => AudioClip.FromBytes("broken", data));
        Assert.Contains("broken", ex.Message);
        Assert.False(AudioClip.TryFromBytes("broken", data, out var clip));
        Assert.Null(clip);
    }

    [SkippableFact]
    public void ARealOggVorbisFileFromFfmpegIsRead()
    {
        string? ffmpeg = FindOnPath("ffmpeg");
        Skip.If(ffmpeg is null, "ffmpeg is not installed, so no real Ogg Vorbis file can be made");
        // The random name keeps test runs side by side from writing to the same file.
        string file = Path.Combine(Path.GetTempPath(), $"tavlo-clip-{Guid.NewGuid():N}.ogg");
        try
        {
            var start = new ProcessStartInfo(ffmpeg!, ["-v", "error", "-f", "lavfi", "-i", "sine=frequency=440:sample_rate=32000:duration=1.5",
                "-ac", "2", "-c:a", "libvorbis", file]) { RedirectStandardError = true };
            using var process = Process.Start(start)!;
            // Read before waiting for the exit: ffmpeg would block on a full error pipe, and the
            // wait would never end.
            string errors = process.StandardError.ReadToEnd();
            process.WaitForExit();
            // An ffmpeg built without libvorbis fails here, which says nothing about the clip
            // reader.
            Skip.If(process.ExitCode != 0, $"this ffmpeg cannot encode Vorbis: {errors}");

            var clip = AudioClip.Load(file);

            Assert.Equal(Path.GetFileNameWithoutExtension(file), clip.Name);
            Assert.Equal(2, clip.Channels);
            Assert.Equal(32000, clip.SampleRate);
            Assert.Equal(1.5f, clip.Length, 2);
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>
    /// Gives the first match in PATH order, or null when there is none or PATH is not set.
    /// </summary>
    private static string? FindOnPath(string name)
        => (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(dir => Path.Combine(dir, name)).FirstOrDefault(File.Exists);
}
