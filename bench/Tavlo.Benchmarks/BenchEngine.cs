using Tavlo.Engine.Hosting;
using Tavlo.Engine.Platform;

namespace Tavlo.Benchmarks;

/// <summary>A headless engine on a fixed clock and seed in a temporary folder of its own, for benchmarks that step it.</summary>
internal sealed class BenchEngine
{
    public const float FrameStep = 1f / 60f;

    private readonly string _root = Path.Combine(Path.GetTempPath(), "tavlo-bench-" + Guid.NewGuid().ToString("N"));

    public BenchEngine() => Engine = new GameEngine(new EngineOptions
    {
        Folders = AppFolders.ForRoot(_root),
        Clock = new ManualClock(new DateTime(2025, 4, 1)),
        Random = new SystemRandomSource(1),
        Network = new ManualNetworkReachability(),
    });

    public GameEngine Engine { get; }

    public void Shutdown()
    {
        Engine.Shutdown();
        Directory.Delete(_root, recursive: true);
    }
}
