using BenchmarkDotNet.Attributes;
using Tavlo.Engine.Hosting;
using Tavlo.Engine.Platform;
using Tavlo.Game;
using Tavlo.Settings;

namespace Tavlo.Benchmarks;

/// <summary>
/// One headless frame of the title screen with the system's network reachability, asked on every
/// read (as before) against the cached answer that is asked again at most four times a second.
/// </summary>
[MemoryDiagnoser]
public class TitleFrameBenchmarks
{
    private string _scratch = "";
    private BenchGame _game = null!;

    [Params(true, false)]
    public bool ReadEveryFrame { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _scratch = Directory.CreateTempSubdirectory("tavlo-bench-title-").FullName;
        var network = new SystemNetworkReachability(loopbackIsReachable: true, maxAge: ReadEveryFrame ? TimeSpan.Zero : null);
        _game = BenchGame.OnBuiltContent(_scratch, new EngineOptions { Network = network });
        GameEndingManager.m_TimeEnd = GameRuntime.Settings.EventEndTime();
        _game.Engine.Scenes.Load(SceneName.START);
        _game.Host.Step(120);
    }

    [Benchmark]
    public void Frame() => _game.Engine.Step(BenchGame.FrameStep);

    [GlobalCleanup]
    public void Cleanup()
    {
        _game.Dispose();
        Directory.Delete(_scratch, recursive: true);
    }
}
