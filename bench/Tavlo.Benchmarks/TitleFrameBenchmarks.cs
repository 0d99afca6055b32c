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
    private const float FrameStep = 1f / 60f;

    private string _scratch = "";
    private HeadlessHost _host = null!;

    [Params(true, false)]
    public bool ReadEveryFrame { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        string content = BuiltContent.Find();
        _scratch = Directory.CreateTempSubdirectory("tavlo-bench-title-").FullName;
        GameRuntime.ResetProcessState();
        var network = new SystemNetworkReachability(loopbackIsReachable: true, maxAge: ReadEveryFrame ? TimeSpan.Zero : null);
        _host = new HeadlessHost(FrameStep, new EngineOptions { Network = network });
        var engine = _host.Engine;
        var settings = TavloSettings.Load();
        GameRuntime.Engine = engine;
        GameRuntime.Settings = settings;
        GameRuntime.Folders = new AppFolders(_scratch, Path.Combine(content, "StreamingAssets"), Path.Combine(content, "Resources"));
        EncryptUtils.configure(settings);
        GameSetup.register(engine);
        GameEndingManager.m_TimeEnd = settings.EventEndTime();
        engine.Scenes.Load(SceneName.START);
        _host.Step(120);
    }

    [Benchmark]
    public void Frame() => _host.Engine.Step(FrameStep);

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        GameRuntime.ResetProcessState();
        Directory.Delete(_scratch, recursive: true);
    }
}
