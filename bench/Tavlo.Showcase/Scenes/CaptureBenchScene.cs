using System.Diagnostics;
using Tavlo.Engine.Hosting;
using Tavlo.Engine.Objects;
using Tavlo.Engine.Raylib;
using Tavlo.Engine.Scenes;
using Tavlo.Game;

namespace Tavlo.Showcase;

/// <summary>
/// Frame times of the capture scene with stones always in flight (<c>--scene capture-bench</c>, ten
/// unless <c>--bench-stones N</c> says otherwise, with <c>--bench-bare N</c> for the bare loop in the
/// same window afterwards, which also lifts the frame cap): the real scene opens through loading,
/// then every frame tops the stones up (a thirtieth of them a frame at most) with the capture out of
/// reach, and after a warm-up the wall time of <see cref="Frames"/> frames is printed, with the garbage
/// collections in them (the frames that had one told apart) and where the slowest frames' time went
/// (<see cref="FramePhaseTimes"/>), and the program quits.
/// </summary>
public static class CaptureBenchScene
{
    public const string Name = "capture-bench";
    public const int DefaultStones = 10;
    public const int WarmUpFrames = 120;
    public const int Frames = 600;

    public static void Register(GameEngine engine, int stones = DefaultStones) => engine.Scenes.Register(Name, scene => Build(scene, stones));

    private static void Build(Scene scene, int stones)
    {
        var bench = scene.CreateObject("CaptureBench");
        bench.DontDestroyOnLoad();
        bench.AddComponent(new Driver(stones));
    }

    private sealed class Driver(int stones) : Behaviour
    {
        private readonly List<double> _times = new(Frames);
        private readonly List<bool> _collected = new(Frames);
        private readonly int[] _collectionsAtStart = new int[3];
        private int _gen0;
        private FramePhaseTimes? _phases;
        private long _last;
        private int _warm;

        protected override void Start()
        {
            _phases = FramePhaseTimes.AddTo(Engine);
            SceneUtils.loadSceneOld(SceneName.BATTLE, 0, null);
        }

        protected override void Update()
        {
            if (Engine.Scenes.ActiveScene.Name != SceneName.BATTLE || AppModel.getInstance() is not { IsOK: true } || CanvasContrl.Instance is not { } thrower)
                return;
            if (Engine.Scenes.FindObjectOfType<HitCounter>() is { } counter)
                counter.HitThreshold = int.MaxValue;
            // Spread over half a second at most, so the stones' lifetimes do not fall into step: a wave
            // of a hundred thrown in one frame and gone together in another is no load a player makes.
            int flying = Engine.Scenes.FindObjectsOfType<stoneAnime>().Count;
            for (int thrown = 0; flying < stones && thrown < Math.Max(1, stones / 30); flying++, thrown++)
                thrower.ShootStarOnce();

            long now = Stopwatch.GetTimestamp();
            int gen0 = GC.CollectionCount(0);
            if (_warm == WarmUpFrames)
            {
                for (int g = 0; g < _collectionsAtStart.Length; g++)
                    _collectionsAtStart[g] = GC.CollectionCount(g);
                _phases!.Recording = true;
            }
            if (_warm++ >= WarmUpFrames)
            {
                _times.Add(Stopwatch.GetElapsedTime(_last, now).TotalMilliseconds);
                _collected.Add(gen0 != _gen0);
            }
            _last = now;
            _gen0 = gen0;
            if (_times.Count < Frames)
                return;
            Console.WriteLine($"Frame times (capture scene, {stones} stones in flight): {FrameTimeReport.From(_times)}");
            var with = _times.Where((_, i) => _collected[i]).ToList();
            var without = _times.Where((_, i) => !_collected[i]).ToList();
            Console.WriteLine($"Collections in them: gen 0 {GC.CollectionCount(0) - _collectionsAtStart[0]}, gen 1 {GC.CollectionCount(1) - _collectionsAtStart[1]}, "
                + $"gen 2 {GC.CollectionCount(2) - _collectionsAtStart[2]}; the {with.Count} frames with one: {FrameTimeReport.From(with)}; the others: {FrameTimeReport.From(without)}");
            Console.WriteLine($"Phases: {_phases!.Report()}");
            Engine.Quit();
        }
    }
}
