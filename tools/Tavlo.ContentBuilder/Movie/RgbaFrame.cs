using FFMpegCore.Pipes;

namespace Tavlo.ContentBuilder.Movie;

/// <summary>One rendered frame handed to ffmpeg as raw RGBA.</summary>
public sealed class RgbaFrame(byte[] pixels) : IVideoFrame
{
    public int Width => MovieFormat.Width;

    public int Height => MovieFormat.Height;

    public string PixelFormat => "rgba";

    public void Serialize(Stream pipe) => pipe.Write(pixels);

    public Task SerializeAsync(Stream pipe, CancellationToken token) => pipe.WriteAsync(pixels, token).AsTask();
}
