/*
 * Measures one engine step while many objects each run an Update, a repeating task and a move
 * tween. Setup creates them and takes one step itself, which keeps first-frame work out of the
 * figures. Each Frame call then advances the same engine by a fixed 1/60 s, so clock, tasks and
 * tweens carry on from call to call.
 */
using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tavlo.Engine.Hosting;
using Tavlo.Engine.Objects;
using Tavlo.Engine.Tasks;
using Tavlo.Engine.Tweens;

namespace Tavlo.Benchmarks;

/// <summary>One frame of a busy scene: every object has a behaviour with a running task and a tween.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private BenchEngine _bench = null!;
    private GameEngine _engine = null!;

    [Params(2000)]
    public int Behaviours { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _bench = new BenchEngine();
        _engine = _bench.Engine;
        for (int i = 0; i < Behaviours; i++)
        {
            var go = _engine.CreateObject("Servant " + i);
            go.AddComponent<Wanderer>();
            // Long enough never to finish while the benchmark runs.
            go.Transform.MoveTo(new Vector3(i, 1, 0), 1e6f).WithEase(Ease.InOutSine);
        }
        _engine.Step(BenchEngine.FrameStep);
    }

    [Benchmark]
    public void Frame() => _engine.Step(BenchEngine.FrameStep);

    [GlobalCleanup]
    public void Cleanup()
    {
        _bench.Shutdown();
    }

    private sealed class Wanderer : Behaviour
    {
        private float _heading;

        protected override void Start() => StartTask(Sway());

        protected override void Update() => _heading += Engine.Time.DeltaTime;

        private IEnumerator Sway()
        {
            // Loops for the object's whole life, so the scheduler handles both kinds of wait: a
            // bare yield and a timed one of 0.05 s, about three frames at 1/60 s.
            while (true)
            {
                yield return null;
                yield return Wait.Seconds(0.05f);
            }
        }
    }
}
