using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Tavlo.Engine.Hosting;
using Tavlo.Engine.UI;

namespace Tavlo.Showcase;

/// <summary>
/// Where a frame's wall time goes, read by probes at the edges of the engine's phases (see
/// <see cref="GameEngine.Step"/>), the last part being what the window does after the step (drawing on
/// the screen, and the systems of the end phase); and which frames rasterised new glyphs, and how
/// many 3D draws the frames had.
/// </summary>
public sealed partial class FramePhaseTimes
{
    private const int ThreadCpuClock = 3;

    private static readonly string[] Parts =
        ["input and polling", "physics", "starts, updates and tasks", "tweens and late updates", "the draw list", "end-of-frame tasks and destruction", "drawing on the screen"];

    private readonly long[] _marks = new long[6];
    private readonly double[] _cpuMarks = new double[6];
    private readonly List<double[]> _frames = [];
    private readonly List<double[]> _cpu = [];
    private readonly List<int> _newGlyphs = [];
    private readonly List<int> _draws = [];
    private int _drawCount;
    private long _frameStart;
    private double _cpuStart;
    private int _glyphs;

    public bool Recording { get; set; }

    public static FramePhaseTimes AddTo(GameEngine engine)
    {
        var times = new FramePhaseTimes();
        engine.AddSystem(new Probe(FramePhase.BeginFrame, int.MinValue, () => times.FrameBegins(engine.Fonts.Atlas.GlyphCount)));
        engine.AddSystem(new Probe(FramePhase.Physics, int.MinValue, () => times.Mark(0)));
        engine.AddSystem(new Probe(FramePhase.Physics, int.MaxValue, () => times.Mark(1)));
        engine.AddSystem(new Probe(FramePhase.AfterTasks, int.MinValue, () => times.Mark(2)));
        engine.AddSystem(new Probe(FramePhase.Draw, int.MinValue, () => times.Mark(3)));
        engine.AddSystem(new Probe(FramePhase.Draw, int.MaxValue, () =>
        {
            times.Mark(4);
            times._drawCount = engine.GetSystem<CanvasRenderSystem>()?.DrawList.CameraPasses.Sum(p => p.Draws.Count) ?? 0;
        }));
        engine.AddSystem(new Probe(FramePhase.EndFrame, int.MinValue, () => times.Mark(5)));
        return times;
    }

    /// <summary>The parts' mean milliseconds in the slowest hundredth of the recorded frames, beside their medians over all.</summary>
    public string Report()
    {
        if (_frames.Count == 0)
            return "no frames recorded";
        var order = Enumerable.Range(0, _frames.Count).OrderByDescending(i => _frames[i].Sum()).Take(Math.Max(1, _frames.Count / 100)).ToList();
        var slowest = order.Select(i => _frames[i]).ToList();
        var slowestCpu = order.Select(i => _cpu[i]).ToList();
        var parts = Parts.Select((name, i) => string.Create(CultureInfo.InvariantCulture,
            $"{name} {slowest.Average(f => f[i]):0.0} on the main thread's CPU {slowestCpu.Average(f => f[i]):0.0} (median {Median(_frames.Select(f => f[i])):0.0})"));
        int glyphFrames = _newGlyphs.Count(n => n > 0);
        return $"the slowest {slowest.Count} of {_frames.Count} frames, mean ms: " + string.Join(", ", parts)
            + $"; {order.Count(i => _newGlyphs[i] > 0)} of them and {glyphFrames} frames in all rasterised new glyphs ({_newGlyphs.Sum()}); "
            + string.Create(CultureInfo.InvariantCulture, $"3D draws in them {order.Average(i => _draws[i]):0} (median {Median(_draws.Select(d => (double)d)):0}, most {_draws.Max()})");
    }

    private void Mark(int at)
    {
        _marks[at] = Stopwatch.GetTimestamp();
        _cpuMarks[at] = ThreadCpuMs();
    }

    // Wall time beside the thread's own CPU time tells work from waiting for a core.
    private static double ThreadCpuMs() => OperatingSystem.IsLinux() && clock_gettime(ThreadCpuClock, out var t) == 0 ? t.Seconds * 1e3 + t.Nanoseconds / 1e6 : 0;

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int clock_gettime(int clock, out TimeSpec time);

    private void FrameBegins(int glyphs)
    {
        long now = Stopwatch.GetTimestamp();
        double cpu = ThreadCpuMs();
        if (Recording && _frameStart != 0)
        {
            _cpu.Add([
                _cpuMarks[0] - _cpuStart,
                _cpuMarks[1] - _cpuMarks[0],
                _cpuMarks[2] - _cpuMarks[1],
                _cpuMarks[3] - _cpuMarks[2],
                _cpuMarks[4] - _cpuMarks[3],
                _cpuMarks[5] - _cpuMarks[4],
                cpu - _cpuMarks[5],
            ]);
            _frames.Add([
                Ms(_frameStart, _marks[0]),
                Ms(_marks[0], _marks[1]),
                Ms(_marks[1], _marks[2]),
                Ms(_marks[2], _marks[3]),
                Ms(_marks[3], _marks[4]),
                Ms(_marks[4], _marks[5]),
                Ms(_marks[5], now),
            ]);
            _newGlyphs.Add(Math.Max(0, glyphs - _glyphs));
            _draws.Add(_drawCount);
        }
        _frameStart = now;
        _cpuStart = cpu;
        _glyphs = glyphs;
    }

    private static double Ms(long from, long to) => Stopwatch.GetElapsedTime(from, to).TotalMilliseconds;

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }

    [StructLayout(LayoutKind.Sequential)]
    private readonly struct TimeSpec
    {
        public readonly long Seconds;
        public readonly long Nanoseconds;
    }

    private sealed class Probe(FramePhase phase, int order, Action run) : IFrameSystem
    {
        public FramePhase Phase => phase;

        public int Order => order;

        public void Run(GameEngine engine) => run();
    }
}
