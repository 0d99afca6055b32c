using System.Numerics;

namespace Tavlo.Game;

/// <summary>
/// The avatar's closed route: evenly spaced spots along the ring road painted on the ground (a
/// rounded square), starting at the middle of its near side and running anticlockwise seen from above.
/// </summary>
public static class MapRoute
{
    public const int SPOT_COUNT = 20;

    /// <summary>Half the side of the ring road and its corner radius, in world units.</summary>
    public static Vector3[] spots(float halfSide, float cornerRadius, int count = SPOT_COUNT)
    {
        float straight = 2 * (halfSide - cornerRadius);
        float corner = MathF.PI / 2 * cornerRadius;
        float perimeter = 4 * (straight + corner);
        var result = new Vector3[count];
        for (int i = 0; i < count; i++)
            result[i] = along(i * perimeter / count, halfSide, cornerRadius, straight, corner);
        return result;
    }

    private static Vector3 along(float distance, float half, float radius, float straight, float corner)
    {
        float inner = half - radius;
        // Sides in order: near (−z, going +x), right (+x, going +z), far (+z, going −x), left (−x, going −z).
        for (int side = 0; side < 4; side++)
        {
            // The first side starts at its middle, so the walk begins with half of it.
            float length = side == 0 ? straight / 2 : straight;
            float start = side == 0 ? 0 : -inner;
            if (distance <= length)
                return sidePoint(side, start + distance, half);
            distance -= length;
            if (distance <= corner)
                return cornerPoint(side, distance / radius, inner, radius);
            distance -= corner;
        }
        return sidePoint(0, -inner + distance, half);
    }

    private static Vector3 sidePoint(int side, float t, float half) => side switch
    {
        0 => new Vector3(t, 0, -half),
        1 => new Vector3(half, 0, t),
        2 => new Vector3(-t, 0, half),
        _ => new Vector3(-half, 0, -t),
    };

    private static Vector3 cornerPoint(int side, float angle, float inner, float radius)
    {
        // Each corner turns a quarter from the end of its side towards the next.
        float a = -MathF.PI / 2 + side * MathF.PI / 2 + angle;
        var centre = side switch
        {
            0 => new Vector3(inner, 0, -inner),
            1 => new Vector3(inner, 0, inner),
            2 => new Vector3(-inner, 0, inner),
            _ => new Vector3(-inner, 0, -inner),
        };
        return centre + new Vector3(MathF.Cos(a) * radius, 0, MathF.Sin(a) * radius);
    }
}
