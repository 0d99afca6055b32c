using System.Globalization;

namespace Tavlo.Engine.Raylib;

/// <summary>Median and 99th percentile of measured frame times.</summary>
public readonly record struct FrameTimeReport(int Frames, double MedianMs, double P99Ms)
{
    /// <summary>Frames run before timing starts (shader compiles, first uploads, atlas pages), as in the bare reference program.</summary>
    public const int WarmUpFrames = 60;

    /// <summary>Nearest-rank percentiles of <paramref name="milliseconds"/> (unsorted is fine).</summary>
    public static FrameTimeReport From(IReadOnlyCollection<double> milliseconds)
    {
        if (milliseconds.Count == 0)
            return new FrameTimeReport(0, 0, 0);
        var sorted = milliseconds.Order().ToArray();
        return new FrameTimeReport(sorted.Length, Rank(sorted, 0.5), Rank(sorted, 0.99));
    }

    public override string ToString()
        => string.Create(CultureInfo.InvariantCulture, $"frames {Frames}: median {MedianMs:0.000} ms, p99 {P99Ms:0.000} ms");

    private static double Rank(double[] sorted, double p) => sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
}
