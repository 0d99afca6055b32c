using System.Collections;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Tavlo.Engine.Hosting;
using Tavlo.Engine.Objects;
using Tavlo.Engine.Platform;
using Tavlo.Engine.Tasks;

namespace Tavlo.Benchmarks;

/// <summary>
/// Destroying every object of a scene where each object runs one task: the time per object should
/// stay flat from 1k to 32k objects (stopping one object's tasks costs only that object's tasks).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 8)]
public class DestroyBenchmarks
{
    private const float FrameStep = 1f / 60f;

    private string _root = "";
    private GameEngine _engine = null!;
    private GameObject[] _objects = [];

    [Params(1000, 8000, 32000)]
    public int Objects { get; set; }

    [IterationSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "tavlo-bench-" + Guid.NewGuid().ToString("N"));
        _engine = new GameEngine(new EngineOptions
        {
            Folders = AppFolders.ForRoot(_root),
            Clock = new ManualClock(new DateTime(2025, 4, 1)),
            Random = new SystemRandomSource(1),
            Network = new ManualNetworkReachability(),
        });
        _objects = new GameObject[Objects];
        for (int i = 0; i < Objects; i++)
        {
            _objects[i] = _engine.CreateObject("Servant " + i);
            _objects[i].AddComponent<Waiter>();
        }
        _engine.Step(FrameStep);
    }

    /// <summary>Destroys every object and steps the frame that takes them away.</summary>
    [Benchmark]
    public void DestroyAll()
    {
        foreach (var go in _objects)
            go.Destroy();
        _engine.Step(FrameStep);
    }

    [IterationCleanup]
    public void Cleanup()
    {
        _engine.Shutdown();
        Directory.Delete(_root, recursive: true);
    }

    private sealed class Waiter : Behaviour
    {
        protected override void Start() => StartTask(Forever());

        private static IEnumerator Forever()
        {
            while (true)
                yield return Wait.Seconds(1e6f);
        }
    }
}
