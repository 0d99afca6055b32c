namespace Tavlo.Engine.Video;

/// <summary>One decoded picture of a movie: RGBA8 pixels, top row first, shown from <see cref="Time"/> seconds on.</summary>
public sealed class VideoFrame
{
    public VideoFrame(double time, int width, int height, byte[] pixels)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"A movie frame needs a positive size, not {width}×{height}");
        if (pixels.Length != width * height * 4)
            throw new ArgumentException($"{width}×{height} RGBA8 needs {width * height * 4} bytes, not {pixels.Length}", nameof(pixels));
        Time = time;
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public double Time { get; }

    public int Width { get; }

    public int Height { get; }

    public byte[] Pixels { get; }
}
