using Tavlo.Desktop;
using Tavlo.Engine.Hosting;
using Tavlo.Engine.Logging;
using Tavlo.Engine.Platform;
using Tavlo.Engine.Raylib;
using Tavlo.Game;

namespace Tavlo.Showcase;

/// <summary>
/// The showcase and check scenes, and the bare raylib loop in the same window after the engine's:
/// the frame-time scene's load, or with <c>--scene Map</c> the map's pixels. <c>--bench-bare</c>
/// alone runs only the bare loop; <c>--bench-frames</c> without a scene times the frame-time scene.
/// </summary>
public sealed class ShowcaseAdditions(BenchOptions bench, DesktopOptions options) : ProgramAdditions
{
    public override bool RunsEngine => bench.BareBenchFrames is null || options.BenchFrames != null || options.Scene != null;

    public override bool Uncapped => bench.BareBenchFrames != null;

    public override string? FirstScene => options.BenchFrames != null ? FrameBenchScene.Name : null;

    public override string? TimedScene => bench.BenchFrom;

    public override void Register(GameEngine engine)
    {
        ShowcaseScene.Register(engine);
        WorldShowcaseScene.Register(engine);
        FrameBenchScene.Register(engine);
        MovieScene.Register(engine);
        AtlasShowcaseScene.Register(engine);
        CaptureBenchScene.Register(engine, bench.Stones);
        TransitionCheckScene.Register(engine);
        PopupCheckScenes.Register(engine);
        MemoryRounds.Register(engine);
    }

    public override int AfterEngine(DesktopWindow window, Log log, AppFolders folders)
    {
        if (bench.BareBenchFrames is not { } frames)
            return 0;
        return options.Scene == SceneName.MAP
            ? MapBenchBare.Run(window, log, folders.Resources, frames)
            : FrameBenchScene.RunBare(window, log, frames);
    }
}
