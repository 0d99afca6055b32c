/*
 * Measures one engine step with a ground box, a swaying target box and a fixed number of thrown
 * stones. A stone destroys its own object when it is told of a collision. The next Frame call
 * finds it destroyed and puts a fresh one in the same slot of _stones before stepping, so the load
 * stays level however long the benchmark runs.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tavlo.Engine.Hosting;
using Tavlo.Engine.Objects;
using Tavlo.Engine.Physics;

namespace Tavlo.Benchmarks;

/// <summary>
/// One frame of the capture scene's physics: the ground, the servant's box moving side to side and
/// <see cref="Stones"/> stones in flight, each struck one thrown again from the hand at once.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    private BenchEngine _bench = null!;
    private GameEngine _engine = null!;
    private Transform _servant = null!;
    private readonly List<GameObject> _stones = [];
    private int _frame;

    [Params(10)]
    public int Stones { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _bench = new BenchEngine();
        _engine = _bench.Engine;
        var ground = _engine.CreateObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent(new BoxCollider { Size = new Vector3(40, 1, 40) });
        var servant = _engine.CreateObject("Servant");
        servant.Tag = "Player";
        servant.Transform.Position = new Vector3(0, 1, 5);
        servant.Transform.LocalScale = new Vector3(1, 2, 0.1f);
        servant.AddComponent(new BoxCollider { Size = new Vector3(1, 1, 4) });
        _servant = servant.Transform;
        for (int i = 0; i < Stones; i++)
            _stones.Add(Throw(i));
        _engine.Step(BenchEngine.FrameStep);
    }

    [Benchmark]
    public void Frame()
    {
        _frame++;
        // Sways 0.15 to either side; a full swing takes 2π / 0.05, about 126 frames or 2.1 s.
        _servant.LocalPosition = new Vector3(0.15f * MathF.Sin(_frame * 0.05f), 1, 5);
        for (int i = 0; i < _stones.Count; i++)
        {
            if (_stones[i].IsDestroyed)
                _stones[i] = Throw(i);
        }
        _engine.Step(BenchEngine.FrameStep);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _bench.Shutdown();
    }

    private GameObject Throw(int i)
    {
        var stone = _engine.CreateObject("Stone");
        // The ground's top is at y = 0 (centre -0.5, height 1), so a stone of radius 0.09 starts
        // 0.01 clear of it.
        stone.Transform.Position = new Vector3(0, 0.1f, 0.8f);
        stone.AddComponent(new SphereCollider { Radius = 0.09f });
        // Sideways speed runs through -0.6, -0.3, 0, 0.3 and 0.6 as i grows. Reaching z = 5 takes
        // about half a second, a drift of at most 0.3, which stays within the target's half-width
        // of 0.5 even at full sway.
        stone.AddComponent(new Rigidbody { Mass = 0.2f }).AddVelocityChange(new Vector3((i % 5 - 2) * 0.3f, 4.9f, 8.3f));
        stone.AddComponent(new GoneOnContact());
        return stone;
    }

    private sealed class GoneOnContact : Behaviour
    {
        protected override void OnCollisionEnter(Collision collision) => GameObject.Destroy();
    }
}
