namespace Tavlo.Engine.Raylib;

/// <summary>How the window opens.</summary>
public sealed record DesktopWindowOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const int DefaultTargetFps = 60;

    public int Width { get; init; } = DefaultWidth;

    public int Height { get; init; } = DefaultHeight;

    public bool Fullscreen { get; init; }

    public string Title { get; init; } = "Tavlo";

    /// <summary>Frames per second the loop waits for; 0 runs as fast as it can (frame-time measurements).</summary>
    public int TargetFps { get; init; } = DefaultTargetFps;
}
