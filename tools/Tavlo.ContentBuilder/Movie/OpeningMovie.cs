using SkiaSharp;
using Tavlo.ContentBuilder.Audio;
using Tavlo.ContentBuilder.Packaging;
using Tavlo.Engine.Video;

namespace Tavlo.ContentBuilder.Movie;

/// <summary>
/// Renders the opening movie as the engine's own clip: one JPEG per frame and the score as 16-bit PCM
/// in a zip (<see cref="ClipManifest"/>), so the game plays it with nothing installed. The game reads
/// it from the streaming-assets folder.
/// </summary>
public static class OpeningMovie
{
    public const string FileName = Tavlo.Game.ContentPaths.OPENING_MOVIE;

    /// <summary>High enough that the dusk gradient shows no bands at the window's size.</summary>
    public const int JpegQuality = 85;

    /// <summary>Writes the movie to <paramref name="path"/>, replacing it in one step.</summary>
    public static void Write(string path)
    {
        var manifest = new ClipManifest(MovieFormat.Width, MovieFormat.Height, MovieFormat.FramesPerSecond, MovieFormat.FrameCount);
        var entries = new Dictionary<string, byte[]>(StringComparer.Ordinal)
        {
            [ClipManifest.EntryName] = manifest.ToJson(),
            [ClipManifest.SoundEntry] = WavFile.Encode(MusicPieces.Opening(MovieFormat.Seconds)),
        };
        var frames = new byte[MovieFormat.FrameCount][];
        using (var opening = new OpeningFrames())
            Parallel.For(0, frames.Length, i => frames[i] = Jpeg(opening.Render(i)));
        for (int i = 0; i < frames.Length; i++)
            entries[ClipManifest.FrameEntry(i)] = frames[i];

        string full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        string partial = full + ".partial";
        File.WriteAllBytes(partial, ArchiveWriter.Build(entries, prefix: ""));
        File.Move(partial, full, overwrite: true);
    }

    private static byte[] Jpeg(byte[] rgba)
    {
        var info = new SKImageInfo(MovieFormat.Width, MovieFormat.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var image = SKImage.FromPixelCopy(info, rgba);
        using SKData data = image.Encode(SKEncodedImageFormat.Jpeg, JpegQuality);
        return data.ToArray();
    }
}
