using System.Collections;
using System.Numerics;
using Tavlo.Engine.Objects;
using Tavlo.Engine.Rendering;
using Tavlo.Engine.Scenes;
using Tavlo.Engine.Tasks;
using Tavlo.Engine.Tweens;
using Tavlo.Engine.UI;

namespace Tavlo.Game;

/// <summary>
/// One thrown stone. It dissolves into dust and is gone 2.5 s after the throw; touching the servant
/// (the collider tagged "Player") counts a hit, plays the rising hit sound, leaves a flash and a
/// number on the side that was struck, and removes the stone at once.
/// </summary>
public class stoneAnime : Behaviour
{
    public const string TARGET_TAG = "Player";
    public const string SOUND_OBJECT = "Sound";
    public const float DISSOLVE_AFTER = 1.5f;
    public const float DISSOLVE_DURATION = 0.5f;
    public const float DUST_HEIGHT = -0.27f;
    /// <summary>The hit sounds rise over the last fourteen hits before the capture.</summary>
    public const int RISING_HITS = 14;

    /// <summary>The scene's flashes and numbers, shown again for each hit.</summary>
    public HitEffects? effects;
    public UiEvent? OnHit;
    public ParticleSystem? ps;
    public Transform? psTrn;
    public MeshRenderer? Stone;
    public HitCounter? m_HitCounter;

    protected override void Start()
    {
        m_HitCounter ??= Engine.Scenes.FindObjectOfType<HitCounter>();
        StartTask(lifetime());
    }

    private IEnumerator lifetime()
    {
        ps?.Stop();
        yield return Wait.Seconds(DISSOLVE_AFTER);
        ps?.Play();
        if (psTrn is not null)
        {
            var target = psTrn.LocalPosition with { Y = DUST_HEIGHT };
            psTrn.MoveLocalTo(target, DISSOLVE_DURATION).WithEase(Ease.Linear);
        }
        if (Stone?.Material is { } material)
        {
            var colour = material.Color;
            Tween.Value(GameObject, colour.A, 0, DISSOLVE_DURATION, a => material.Color = colour.WithAlpha(a));
        }
        yield return Wait.Seconds(DISSOLVE_DURATION);
        ps?.Stop();
        yield return Wait.Seconds(DISSOLVE_DURATION);
        GameObject.Destroy();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.OtherTag != TARGET_TAG)
            return;
        OnHit?.Invoke();
        int count = m_HitCounter?.Count ?? 0;
        int threshold = m_HitCounter?.HitThreshold ?? HitCounter.HIT_THRESHOLD1;
        Engine.Scenes.Find(SOUND_OBJECT)?.GetComponent<SoundCtrl>()?.playSound2(hitSoundIndex(count, threshold));

        var p = Transform.Position;
        var rotation = Transform.Rotation;
        if (effects is not null)
        {
            effects.showFlash(new Vector3(p.X - 0.02f, p.Y, p.Z > 0 ? p.Z - 0.2f : p.Z + 0.2f), rotation);
            float side = collision.Point.X > collision.Other.Transform.Position.X ? 0.2f : -0.2f;
            effects.showNumber(new Vector3(p.X - 0.02f + side, p.Y + 0.3f, p.Z > 0 ? p.Z - 0.35f : p.Z + 0.35f), rotation, count);
        }
        GameObject.Destroy();
    }

    /// <summary>0 until the last fourteen hits before <paramref name="threshold"/>, then rising by one per hit (14 at the capture).</summary>
    public static int hitSoundIndex(int count, int threshold) => Math.Max(count - (threshold - RISING_HITS), 0);
}
