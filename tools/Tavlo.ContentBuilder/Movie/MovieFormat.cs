namespace Tavlo.ContentBuilder.Movie;

/// <summary>The opening movie's frame size, rate and length: portrait, half the reference resolution.</summary>
public static class MovieFormat
{
    public const int Width = 540;
    public const int Height = 960;
    public const int FramesPerSecond = 24;
    public const double Seconds = 14.0;

    public static int FrameCount => (int)Math.Round(Seconds * FramesPerSecond);
}
