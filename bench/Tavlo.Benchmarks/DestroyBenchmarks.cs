using System.Collections;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Tavlo.Engine.Hosting;
using Tavlo.Engine.Objects;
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
    private BenchEngine _bench = null!;
    private GameEngine _engine = null!;
    private GameObject[] _objects = [];

    [Params(1000, 8000, 32000)]
    public int Objects { get; set; }

    [IterationSetup]
    public void Setup()
    {
        _bench = new BenchEngine();
        _engine = _bench.Engine;
        _objects = new GameObject[Objects];
        for (int i = 0; i < Objects; i++)
        {
            _objects[i] = _engine.CreateObject("Servant " + i);
            _objects[i].AddComponent<Waiter>();
        }
        _engine.Step(BenchEngine.FrameStep);
    }

    /// <summary>Destroys every object and steps the frame that takes them away.</summary>
    [Benchmark]
    public void DestroyAll()
    {
        foreach (var go in _objects)
            go.Destroy();
        _engine.Step(BenchEngine.FrameStep);
    }

    [IterationCleanup]
    public void Cleanup()
    {
        _bench.Shutdown();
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
