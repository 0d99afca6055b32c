using FFMpegCore;
using FFMpegCore.Enums;
using FFMpegCore.Pipes;
using Tavlo.ContentBuilder.Audio;

namespace Tavlo.ContentBuilder.Movie;

/// <summary>
/// Renders the opening movie and encodes it as H.264/AAC MP4 with ffmpeg. The game reads it from
/// the streaming-assets folder as "opening.mp4".
/// </summary>
public static class OpeningMovie
{
    public const string FileName = "opening.mp4";

    /// <summary>Frames rendered side by side per batch: enough to keep every core busy, few enough to stay small.</summary>
    private static readonly int BatchSize = Math.Max(8, Environment.ProcessorCount * 2);

    /// <summary>Writes the movie to <paramref name="path"/>; false with the reason when ffmpeg is missing or fails.</summary>
    public static bool TryWrite(string path, out string? error)
    {
        if (FindOnPath("ffmpeg") is null)
        {
            error = "ffmpeg was not found on PATH, so the opening movie was not encoded.";
            return false;
        }
        string scratch = Path.Combine(Path.GetTempPath(), "tavlo-opening-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(scratch);
        try
        {
            string wav = Path.Combine(scratch, "score.wav");
            File.WriteAllBytes(wav, WavFile.Encode(MusicPieces.Opening(MovieFormat.Seconds)));
            string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (folder is not null)
                Directory.CreateDirectory(folder);
            string partial = Path.Combine(scratch, FileName);
            using var frames = new OpeningFrames();
            var source = new RawVideoPipeSource(Frames(frames)) { FrameRate = MovieFormat.FramesPerSecond };
            FFMpegResult result = FFMpegArguments
                .FromPipeInput(source)
                .AddFileInput(wav)
                .OutputToFile(partial, true, o => o
                    .WithVideoCodec(VideoCodec.LibX264)
                    .WithConstantRateFactor(22)
                    .WithPixelFormat("yuv420p")
                    .WithAudioCodec(AudioCodec.Aac)
                    .WithAudioBitrate(128)
                    .WithFastStart()
                    // One encoder thread and a fixed length: frame threads and "-shortest" both let the
                    // bytes depend on how fast the frames arrive, and the builds must be byte-identical.
                    .WithCustomArgument(FormattableString.Invariant(
                        $"-threads 1 -t {MovieFormat.Seconds} -map_metadata -1 -fflags +bitexact -flags:v +bitexact -flags:a +bitexact")))
                .ProcessSynchronously(throwOnError: false);
            if (!result.Success || !File.Exists(partial))
            {
                error = "ffmpeg could not encode the opening movie (exit code " + result.ExitCode + "): "
                    + string.Join(" | ", result.StandardError.TakeLast(3));
                return false;
            }
            File.Move(partial, path, overwrite: true);
            error = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FFMpegCore.Exceptions.FFMpegException)
        {
            error = "The opening movie could not be written: " + e.Message;
            return false;
        }
        finally
        {
            try
            {
                Directory.Delete(scratch, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>The frames in order, each batch drawn in parallel while ffmpeg encodes the last.</summary>
    private static IEnumerable<IVideoFrame> Frames(OpeningFrames frames)
    {
        for (int first = 0; first < MovieFormat.FrameCount; first += BatchSize)
        {
            int count = Math.Min(BatchSize, MovieFormat.FrameCount - first);
            var batch = new byte[count][];
            Parallel.For(0, count, i => batch[i] = frames.Render(first + i));
            foreach (byte[] pixels in batch)
                yield return new RgbaFrame(pixels);
        }
    }

    private static string? FindOnPath(string program)
    {
        string[] folders = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries);
        foreach (string folder in folders)
        {
            foreach (string name in OperatingSystem.IsWindows() ? [program + ".exe"] : new[] { program })
            {
                string candidate = Path.Combine(folder, name);
                if (File.Exists(candidate))
                    return candidate;
            }
        }
        return null;
    }
}
