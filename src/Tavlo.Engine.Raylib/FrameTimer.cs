namespace Tavlo.Engine.Raylib;

/// <summary>
/// Times <see cref="Frames"/> frames after <see cref="FrameTimeReport.WarmUpFrames"/> warm-up frames,
/// ends the loop and prints the median and 99th percentile under <paramref name="label"/>.
/// </summary>
/// <param name="measureFrom">
/// The warm-up starts once this holds (a scene opened directly first passes through the loading
/// scene, whose frames are not that scene's); null starts at once. Until then the frames do not count.
/// </param>
public sealed class FrameTimer(int frames, string label, Func<bool>? measureFrom = null) : IFrameObserver
{
    private readonly List<double> _times = new(frames);
    private int _from = -1;

    public int Frames { get; } = frames;

    /// <summary>Known once the loop has ended.</summary>
    public FrameTimeReport? Report { get; private set; }

    public bool BeforeDraw(int frame)
    {
        if (_from < 0 && (measureFrom is null || measureFrom()))
            _from = frame - 1;
        return _from < 0 || frame - _from < FrameTimeReport.WarmUpFrames + Frames;
    }

    public void AfterDraw(int frame, TimeSpan took)
    {
        if (_from >= 0 && frame - _from > FrameTimeReport.WarmUpFrames)
            _times.Add(took.TotalMilliseconds);
    }

    public int Finished()
    {
        Report = FrameTimeReport.From(_times);
        Console.WriteLine($"Frame times ({label}): {Report}");
        return 0;
    }
}
