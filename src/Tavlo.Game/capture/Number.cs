using System.Numerics;
using Tavlo.Engine.Objects;
using Tavlo.Engine.Tweens;
using Tavlo.Engine.UI;

namespace Tavlo.Game;

/// <summary>
/// The animated part of a hit number: it pops up, rises and fades, and at the end of its animation
/// <see cref="endAnimation"/> removes the whole popup (its parent).
/// </summary>
public class Number : Behaviour
{
    public const float POP_DURATION = 0.18f;
    public const float RISE_DURATION = 0.6f;
    public const float RISE = 60f;

    public CanvasGroup? m_Group;

    protected override void Start()
    {
        m_Group ??= GetComponent<CanvasGroup>();
        Transform.LocalScale = new Vector3(0.2f);
        Transform.ScaleTo(1f, POP_DURATION).WithEase(Ease.OutBack);
        var start = Transform.LocalPosition;
        Transform.MoveLocalTo(start + new Vector3(0, RISE, 0), RISE_DURATION).WithEase(Ease.OutCubic);
        Tween.Value(GameObject, 1, 0, RISE_DURATION - POP_DURATION, setAlpha).WithDelay(POP_DURATION).WithEase(Ease.InCubic).OnComplete(endAnimation);
    }

    /// <summary>Last frame of the animation: the popup goes.</summary>
    public void endAnimation() => (Transform.Parent?.GameObject ?? GameObject).Destroy();

    private void setAlpha(float alpha)
    {
        if (m_Group is not null)
            m_Group.Alpha = alpha;
    }
}
