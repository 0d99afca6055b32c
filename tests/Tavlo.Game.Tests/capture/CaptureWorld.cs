using System.Numerics;
using Tavlo.Engine.Physics;

namespace Tavlo.Game.Tests;

/// <summary>
/// The real capture scene in a headless engine with the built sounds and pictures, started as after
/// loading (the application model ready) for a Master of <paramref name="level"/>; the map and
/// the servant list are plain scenes. Given a world, it opens the scene there as that world's models stand.
/// </summary>
public sealed class CaptureWorld : IDisposable
{
    private readonly bool m_OwnsWorld;

    public CaptureWorld(int level = 1, int? threshold = null)
        : this(new GameWorld(plainScenes: true), threshold, level)
    {
        m_OwnsWorld = true;
    }

    public CaptureWorld(GameWorld world, int? threshold = null, int? level = null)
    {
        World = world;
        BuiltResources.use(World);
        AppModel.getInstance()!.init();
        if (level is { } value)
            PlayerModel.getInstance()!.m_CurrentLevel = value;
        World.Open(SceneName.BATTLE);
        World.Host.Step();
        if (threshold is { } hits)
            Counter.HitThreshold = hits;
    }

    public GameWorld World { get; }

    public CanvasContrl Thrower => World.Engine.Scenes.FindObjectOfType<CanvasContrl>()!;

    public HitCounter Counter => World.Engine.Scenes.FindObjectOfType<HitCounter>()!;

    public characterAnime Character => World.Engine.Scenes.FindObjectOfType<characterAnime>()!;

    public int StonesInFlight => World.Engine.Scenes.FindObjectsOfType<stoneAnime>().Count;

    /// <summary>The middle of the stone button, in reference pixels.</summary>
    public static readonly Vector2 BUTTON = new(540, 1620);

    /// <summary>A finger down on the stone button, seen in the next frame (stepped).</summary>
    public void Press()
    {
        World.Host.PointerDown(BUTTON.X, BUTTON.Y);
        World.Host.Step();
    }

    public void Release()
    {
        World.Host.PointerUp();
        World.Host.Step();
    }

    /// <summary>A stone of the scene's own template sent straight at the servant's middle; steps until it is gone.</summary>
    public void HitOnce()
    {
        var servant = Character.Transform.Position;
        var stone = World.Engine.Instantiate(Thrower.stone!);
        stone.GetComponent<stoneAnime>()!.OnHit = Thrower.OnHit;
        stone.Transform.Position = servant - new Vector3(0, 0, 1.5f);
        stone.GetComponent<Rigidbody>()!.Velocity = new Vector3(0, 1, 12);
        World.Host.StepUntil(() => stone.IsDestroyed, 60);
    }

    public List<string> HitSoundsPlayed() => World.Host.Audio!.Played.Select(c => c.Name).Where(n => n.StartsWith(CaptureSceneLayout.HIT_SOUND_PREFIX, StringComparison.Ordinal)).ToList();

    public void Dispose()
    {
        if (m_OwnsWorld)
            World.Dispose();
    }
}
