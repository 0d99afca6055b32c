using FFMpegCore;
using Tavlo.Engine.Video;

namespace Tavlo.Desktop;

/// <summary>
/// Decodes movies with the ffmpeg and ffprobe programs found on PATH (or on <c>searchPath</c>).
/// Without them every movie fails at once with a message that says to install ffmpeg.
/// </summary>
public sealed class FfmpegVideoDecoderFactory : IVideoDecoderFactory
{
    public FfmpegVideoDecoderFactory(string? searchPath = null)
    {
        string suffix = OperatingSystem.IsWindows() ? ".exe" : "";
        BinaryFolder = (searchPath ?? Environment.GetEnvironmentVariable("PATH") ?? "")
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .FirstOrDefault(folder => File.Exists(Path.Combine(folder, "ffmpeg" + suffix)) && File.Exists(Path.Combine(folder, "ffprobe" + suffix)));
    }

    /// <summary>The folder holding ffmpeg and ffprobe, or null when they were not found.</summary>
    public string? BinaryFolder { get; }

    public bool IsAvailable => BinaryFolder != null;

    public IVideoDecoder Open(string path, int width = 0, int height = 0)
    {
        if (BinaryFolder is null)
            return new FailedVideoDecoder($"ffmpeg and ffprobe were not found on PATH, so the movie \"{Path.GetFileName(path)}\" cannot be played (install ffmpeg to see it)");
        // Per decoder, never the library's global options: several movies may decode at a time.
        var options = new FFOptions { BinaryFolder = BinaryFolder, TemporaryFilesFolder = Path.GetTempPath() };
        var decoder = new FfmpegVideoDecoder(path, width, height, options);
        decoder.Start();
        return decoder;
    }
}
