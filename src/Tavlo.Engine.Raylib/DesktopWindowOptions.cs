namespace Tavlo.Engine.Raylib;

/// <summary>How the window opens and how long the loop runs.</summary>
public sealed record DesktopWindowOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    public int Width { get; init; } = DefaultWidth;

    public int Height { get; init; } = DefaultHeight;

    public bool Fullscreen { get; init; }

    public string Title { get; init; } = "Tavlo";

    /// <summary>Frames per second the loop waits for; 0 runs as fast as it can (frame-time measurements).</summary>
    public int TargetFps { get; init; } = 60;

    /// <summary>Quit after this many frames.</summary>
    public int? Frames { get; init; }

    /// <summary>Write a PNG of the window after the last frame (<see cref="Frames"/>, or 1 when not given).</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Measure the time of this many frames after the warm-up frames, print the median and 99th percentile, and quit.</summary>
    public int? BenchFrames { get; init; }

    /// <summary>The frame after which the loop ends, or null to run until the window is closed.</summary>
    public int? LastFrame => BenchFrames + FrameTimeReport.WarmUpFrames ?? Frames ?? (ScreenshotPath != null ? 1 : null);
}
