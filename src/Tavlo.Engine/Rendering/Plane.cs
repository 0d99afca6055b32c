using System.Numerics;

namespace Tavlo.Engine.Rendering;

/// <summary>An infinite plane: the points p with dot(<see cref="Normal"/>, p) + <see cref="Distance"/> = 0, for ray casts onto the ground or a canvas.</summary>
public readonly record struct Plane
{
    public Plane(Vector3 normal, Vector3 point)
    {
        Normal = Vector3.Normalize(normal);
        Distance = -Vector3.Dot(Normal, point);
    }

    public Plane(Vector3 normal, float distance)
    {
        Normal = Vector3.Normalize(normal);
        Distance = distance;
    }

    public Vector3 Normal { get; }

    public float Distance { get; }

    public float GetDistanceToPoint(Vector3 point) => Vector3.Dot(Normal, point) + Distance;

    /// <summary>
    /// Where <paramref name="ray"/> meets the plane, as a distance along it. False when it runs
    /// parallel or the plane lies behind its origin (then <paramref name="enter"/> is the signed
    /// distance, or 0 when parallel).
    /// </summary>
    public bool Raycast(Ray ray, out float enter)
    {
        float along = Vector3.Dot(ray.Direction, Normal);
        if (MathF.Abs(along) < 1e-6f)
        {
            enter = 0;
            return false;
        }
        enter = -GetDistanceToPoint(ray.Origin) / along;
        return enter >= 0;
    }
}
