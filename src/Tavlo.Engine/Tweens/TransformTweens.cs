using System.Numerics;
using Tavlo.Engine.Objects;

namespace Tavlo.Engine.Tweens;

/// <summary>Move, turn and scale tweens of a transform, owned by its object. Rotations take the shorter way.</summary>
public static class TransformTweens
{
    public static Tween MoveTo(this Transform transform, Vector3 target, float duration = 1f)
        => Tween.To(transform.GameObject, () => transform.Position, p => transform.Position = p, target, duration);

    public static Tween MoveLocalTo(this Transform transform, Vector3 target, float duration = 1f)
        => Tween.To(transform.GameObject, () => transform.LocalPosition, p => transform.LocalPosition = p, target, duration);

    /// <summary>Tweens the world x only; the other axes stay free for other movers.</summary>
    public static Tween MoveXTo(this Transform transform, float x, float duration = 1f)
        => Tween.To(transform.GameObject, () => transform.Position.X, v => transform.Position = transform.Position with { X = v }, x, duration);

    /// <summary>Tweens the world y only; the other axes stay free for other movers.</summary>
    public static Tween MoveYTo(this Transform transform, float y, float duration = 1f)
        => Tween.To(transform.GameObject, () => transform.Position.Y, v => transform.Position = transform.Position with { Y = v }, y, duration);

    public static Tween RotateTo(this Transform transform, Quaternion target, float duration = 1f)
        => Tween.To(transform.GameObject, () => transform.Rotation, r => transform.Rotation = r, target, duration);

    /// <summary>Turns to world Euler angles in degrees (see <see cref="Transform.EulerAngles"/>).</summary>
    public static Tween RotateTo(this Transform transform, Vector3 eulerDegrees, float duration = 1f)
        => transform.RotateTo(MathUtil.FromEulerDegrees(eulerDegrees), duration);

    public static Tween RotateLocalTo(this Transform transform, Quaternion target, float duration = 1f)
        => Tween.To(transform.GameObject, () => transform.LocalRotation, r => transform.LocalRotation = r, target, duration);

    public static Tween RotateLocalTo(this Transform transform, Vector3 eulerDegrees, float duration = 1f)
        => transform.RotateLocalTo(MathUtil.FromEulerDegrees(eulerDegrees), duration);

    public static Tween ScaleTo(this Transform transform, Vector3 target, float duration = 1f)
        => Tween.To(transform.GameObject, () => transform.LocalScale, s => transform.LocalScale = s, target, duration);

    public static Tween ScaleTo(this Transform transform, float uniform, float duration = 1f)
        => transform.ScaleTo(new Vector3(uniform), duration);
}
