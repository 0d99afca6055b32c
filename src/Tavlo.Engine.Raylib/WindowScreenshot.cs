using Tavlo.Engine.Logging;

namespace Tavlo.Engine.Raylib;

/// <summary>Captures the window's last frame and writes it as a PNG once the loop has ended.</summary>
public sealed class WindowScreenshot(RaylibGraphicsDevice graphics, string path, Log log) : IFrameObserver
{
    public void LastFrame() => graphics.RequestWindowCapture();

    public int Finished()
    {
        var image = graphics.TakeWindowCapture();
        if (image is null)
        {
            log.Error("No screenshot was taken: the window closed before the last frame");
            return 1;
        }
        try
        {
            string full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllBytes(full, image.EncodePng());
            log.Info($"Screenshot written to {full} ({image.Width}×{image.Height})");
            return 0;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Error($"The screenshot could not be written to {path}: {ex.Message}");
            return 1;
        }
    }
}
