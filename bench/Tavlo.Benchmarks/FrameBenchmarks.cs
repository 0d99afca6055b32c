using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tavlo.Engine.Hosting;
using Tavlo.Engine.Objects;
using Tavlo.Engine.Platform;
using Tavlo.Engine.Tasks;
using Tavlo.Engine.Tweens;

namespace Tavlo.Benchmarks;

/// <summary>One frame of a busy scene: every object has a behaviour with a running task and a tween.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private const float FrameStep = 1f / 60f;

    private string _root = "";
    private GameEngine _engine = null!;

    [Params(2000)]
    public int Behaviours { get; set; }

    [GlobalSetup]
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
        for (int i = 0; i < Behaviours; i++)
        {
            var go = _engine.CreateObject("Servant " + i);
            go.AddComponent<Wanderer>();
            // Long enough never to finish while the benchmark runs.
            go.Transform.MoveTo(new Vector3(i, 1, 0), 1e6f).WithEase(Ease.InOutSine);
        }
        _engine.Step(FrameStep);
    }

    [Benchmark]
    public void Frame() => _engine.Step(FrameStep);

    [GlobalCleanup]
    public void Cleanup()
    {
        _engine.Shutdown();
        Directory.Delete(_root, recursive: true);
    }

    private sealed class Wanderer : Behaviour
    {
        private float _heading;

        protected override void Start() => StartTask(Sway());

        protected override void Update() => _heading += Engine.Time.DeltaTime;

        private IEnumerator Sway()
        {
            while (true)
            {
                yield return null;
                yield return Wait.Seconds(0.05f);
            }
        }
    }
}
