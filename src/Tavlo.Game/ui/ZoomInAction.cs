using System.Numerics;
using Tavlo.Engine.Objects;
using Tavlo.Engine.Tweens;

namespace Tavlo.Game;

/// <summary>Grows its object from nothing each time it is shown. No scene of the game places it.</summary>
public class ZoomInAction : Behaviour
{
    public float m_Duration = 0.5f;

    protected override void OnEnable()
    {
        Tween.KillAll(GameObject);
        Transform.LocalScale = Vector3.Zero;
        Transform.ScaleTo(1, Math.Max(m_Duration, 0)).WithEase(Ease.OutCubic);
    }
}
