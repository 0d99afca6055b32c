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
    private const float FrameStep = 1f / 60f;

    private string _scratch = "";
    private HeadlessHost _host = null!;

    [Params(10, 40, 160)]
    public int Stones { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        string content = BuiltContent.Find();
        _scratch = Directory.CreateTempSubdirectory("tavlo-bench-capture-").FullName;
        GameRuntime.ResetProcessState();
        _host = new HeadlessHost(FrameStep);
        var engine = _host.Engine;
        var settings = TavloSettings.Load();
        GameRuntime.Engine = engine;
        GameRuntime.Settings = settings;
        GameRuntime.Folders = new AppFolders(_scratch, Path.Combine(content, "StreamingAssets"), Path.Combine(content, "Resources"));
        EncryptUtils.configure(settings);
        GameSetup.register(engine);
        AppModel.getInstance()!.init();
        engine.Scenes.Load(SceneName.BATTLE);
        _host.Step(2);
        engine.Scenes.FindObjectOfType<HitCounter>()!.HitThreshold = int.MaxValue;
        // Long enough for the stones' lifetimes to fall out of step.
        for (int i = 0; i < 600; i++)
            Frame();
    }

    [Benchmark]
    public void Frame()
    {
        var engine = _host.Engine;
        int flying = engine.Scenes.FindObjectsOfType<stoneAnime>().Count;
        var thrower = CanvasContrl.Instance!;
        for (int thrown = 0; flying < Stones && thrown < Math.Max(1, Stones / 30); flying++, thrown++)
            thrower.ShootStarOnce();
        engine.Step(FrameStep);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        GameRuntime.ResetProcessState();
        Directory.Delete(_scratch, recursive: true);
    }
}
