using System.Numerics;
using Tavlo.Engine.Objects;

namespace Tavlo.Engine.Rendering;

/// <summary>
/// A volume that screen rays hit, for taps on 3D objects: a box of <see cref="Size"/> or a sphere
/// of <see cref="Radius"/> around <see cref="Center"/>, in the object's local space (so it turns
/// and scales with the object). Only shown colliders take part.
/// </summary>
public sealed class RayCollider : Behaviour
{
    public ColliderShape Shape { get; set; } = ColliderShape.Box;

    public Vector3 Center { get; set; }

    public Vector3 Size { get; set; } = Vector3.One;

    public float Radius { get; set; } = 0.5f;

    /// <summary>The distance along <paramref name="ray"/> to where it enters the volume (0 when it starts inside).</summary>
    public bool Raycast(Ray ray, out float distance)
    {
        distance = 0;
        var toLocal = Transform.WorldToLocalMatrix;
        var origin = Vector3.Transform(ray.Origin, toLocal) - Center;
        var far = Vector3.Transform(ray.GetPoint(1), toLocal) - Center;
        var direction = far - origin;
        // The local direction's length is how much the object's scale stretched one world unit.
        float stretch = direction.Length();
        if (stretch < 1e-9f)
            return false;
        direction /= stretch;
        if (!(Shape == ColliderShape.Sphere ? HitSphere(origin, direction, out float local) : HitBox(origin, direction, out local)))
            return false;
        distance = local / stretch;
        return true;
    }

    protected internal override void OnEnable() => WorldPointerSystem.Of(Engine).Register(this);

    protected internal override void OnDisable() => Engine.GetSystem<WorldPointerSystem>()?.Unregister(this);

    private bool HitSphere(Vector3 origin, Vector3 direction, out float distance)
    {
        distance = 0;
        float b = Vector3.Dot(origin, direction);
        float c = origin.LengthSquared() - Radius * Radius;
        if (c > 0 && b > 0)
            return false;
        float disc = b * b - c;
        if (disc < 0)
            return false;
        distance = MathF.Max(0, -b - MathF.Sqrt(disc));
        return true;
    }

    private bool HitBox(Vector3 origin, Vector3 direction, out float distance)
    {
        distance = 0;
        var half = Size / 2;
        float enter = 0, exit = float.MaxValue;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = origin[axis], d = direction[axis], h = half[axis];
            if (MathF.Abs(d) < 1e-9f)
            {
                if (o < -h || o > h)
                    return false;
                continue;
            }
            float t1 = (-h - o) / d, t2 = (h - o) / d;
            if (t1 > t2)
                (t1, t2) = (t2, t1);
            enter = MathF.Max(enter, t1);
            exit = MathF.Min(exit, t2);
            if (enter > exit)
                return false;
        }
        distance = enter;
        return true;
    }
}
