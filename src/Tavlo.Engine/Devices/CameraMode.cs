namespace Tavlo.Engine.Devices;

/// <summary>One picture size and rate that a camera offers.</summary>
public readonly record struct CameraMode(int Width, int Height, double FramesPerSecond)
{
    /// <summary>Below this rate a live picture stutters; slower modes are taken only when a camera has nothing else.</summary>
    public const double MinSmoothFps = 15;

    /// <summary>More rows than the portrait screen is high are never seen, only decoded.</summary>
    public const int MaxUsefulShortSide = 1920;

    public long Pixels => (long)Width * Height;

    /// <summary>
    /// The mode a live picture wants: the largest (so that the part shown on the portrait screen
    /// stays sharp) among the smooth ones and up to <see cref="MaxUsefulShortSide"/>, the faster of
    /// equal sizes; -1 when there are no modes.
    /// </summary>
    public static int ChooseLargest(IReadOnlyList<CameraMode> modes)
    {
        var candidates = Enumerable.Range(0, modes.Count).ToList();
        narrow(candidates, i => modes[i].FramesPerSecond >= MinSmoothFps);
        narrow(candidates, i => Math.Min(modes[i].Width, modes[i].Height) <= MaxUsefulShortSide);
        if (candidates.Count == 0)
            return -1;
        bool anyUseful = candidates.Any(i => Math.Min(modes[i].Width, modes[i].Height) <= MaxUsefulShortSide);
        return anyUseful
            ? candidates.OrderByDescending(i => modes[i].Pixels).ThenByDescending(i => modes[i].FramesPerSecond).First()
            : candidates.OrderBy(i => modes[i].Pixels).ThenByDescending(i => modes[i].FramesPerSecond).First();
    }

    /// <summary>Keeps only the candidates that pass, unless none does.</summary>
    private static void narrow(List<int> candidates, Func<int, bool> keep)
    {
        if (candidates.Any(keep))
            candidates.RemoveAll(i => !keep(i));
    }
}
