using BenchmarkDotNet.Attributes;
using Tavlo.Engine.Hosting;
using Tavlo.Engine.Platform;
using Tavlo.Game;
using Tavlo.Settings;

namespace Tavlo.Benchmarks;

/// <summary>
/// One headless frame of the real capture scene with <see cref="Stones"/> stones kept in flight,
/// topped up as the showcase's frame-time scene does (a thirtieth of them a frame at most) with the
/// capture out of reach: what the frame's managed code costs and allocates as the stones grow.
/// </summary>
[MemoryDiagnoser]
public class CaptureFrameBenchmarks
{
    private string _scratch = "";
    private BenchGame _game = null!;

    [Params(10, 40, 160)]
    public int Stones { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _scratch = Directory.CreateTempSubdirectory("tavlo-bench-capture-").FullName;
        _game = BenchGame.OnBuiltContent(_scratch);
        var engine = _game.Engine;
        AppModel.getInstance()!.init();
        engine.Scenes.Load(SceneName.BATTLE);
        _game.Host.Step(2);
        engine.Scenes.FindObjectOfType<HitCounter>()!.HitThreshold = int.MaxValue;
        // Long enough for the stones' lifetimes to fall out of step.
        for (int i = 0; i < 600; i++)
            Frame();
    }

    [Benchmark]
    public void Frame()
    {
        var engine = _game.Engine;
        int flying = engine.Scenes.FindObjectsOfType<stoneAnime>().Count;
        var thrower = CanvasContrl.Instance!;
        for (int thrown = 0; flying < Stones && thrown < Math.Max(1, Stones / 30); flying++, thrown++)
            thrower.ShootStarOnce();
        engine.Step(BenchGame.FrameStep);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _game.Dispose();
        Directory.Delete(_scratch, recursive: true);
    }
}
