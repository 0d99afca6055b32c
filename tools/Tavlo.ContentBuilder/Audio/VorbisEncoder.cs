using System.ComponentModel;
using System.Diagnostics;

namespace Tavlo.ContentBuilder.Audio;

/// <summary>
/// Compresses music to Ogg Vorbis with ffmpeg's libvorbis, at build time only. Without ffmpeg, or when
/// it fails, the caller keeps the WAV: the game reads either.
/// </summary>
public sealed class VorbisEncoder(string ffmpeg = "ffmpeg")
{
    // About 128 kbit/s for stereo: far under the WAV's 1 Mbit/s, with no audible loss in this music.
    private const string Quality = "4";

    /// <summary>Whether the music can be compressed here: a tenth of a second of silence is.</summary>
    public bool CanEncode() => TryEncode(WavFile.Encode(new StereoBuffer(3200)), out _) is not null;

    /// <summary>The Ogg Vorbis bytes of <paramref name="wav"/>, or null (with the reason) when ffmpeg cannot make them.</summary>
    public byte[]? TryEncode(byte[] wav, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(wav);
        // Bit-exact output (a fixed stream serial, no encoder tag), so the same sources give the same bytes.
        var start = new ProcessStartInfo(ffmpeg)
        {
            ArgumentList =
            {
                "-hide_banner", "-loglevel", "error", "-nostdin", "-f", "wav", "-i", "pipe:0",
                "-c:a", "libvorbis", "-q:a", Quality, "-fflags", "+bitexact", "-flags:a", "+bitexact", "-f", "ogg", "pipe:1",
            },
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        Process process;
        try
        {
            process = Process.Start(start) ?? throw new Win32Exception("ffmpeg did not start");
        }
        catch (Win32Exception e)
        {
            problem = $"{ffmpeg} is not available ({e.Message})";
            return null;
        }
        using (process)
        {
            var output = new MemoryStream();
            var copyOut = process.StandardOutput.BaseStream.CopyToAsync(output);
            var errors = process.StandardError.ReadToEndAsync();
            try
            {
                process.StandardInput.BaseStream.Write(wav);
                process.StandardInput.Close();
            }
            catch (IOException)
            {
                // ffmpeg ended early; its exit code and message say why.
            }
            copyOut.GetAwaiter().GetResult();
            process.WaitForExit();
            if (process.ExitCode != 0 || output.Length == 0)
            {
                problem = $"{ffmpeg} could not encode Vorbis (exit code {process.ExitCode}): {errors.GetAwaiter().GetResult().Trim()}";
                return null;
            }
            problem = null;
            return output.ToArray();
        }
    }
}
