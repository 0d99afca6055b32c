using System.Numerics;
using Tavlo.Engine.Rendering;

namespace Tavlo.Game;

public static class UIHelper
{
    /// <summary>
    /// Where the main camera's ray through <paramref name="screenPosition"/> meets the plane z =
    /// <paramref name="z"/>; the ray's origin when it runs parallel to the plane, and the screen point
    /// itself at that depth when the scene has no camera.
    /// </summary>
    public static Vector3 GetWorldPositionOnPlane(Vector3 screenPosition, float z)
    {
        var camera = Camera.Main(GameRuntime.RunningEngine);
        if (camera is null)
            return new Vector3(screenPosition.X, screenPosition.Y, z);
        var ray = camera.ScreenPointToRay(new Vector2(screenPosition.X, screenPosition.Y));
        var (origin, direction) = (ray.Origin, ray.Direction);
        if (MathF.Abs(direction.Z) < 1e-6f)
            return origin;
        float distance = (z - origin.Z) / direction.Z;
        return origin + direction * distance;
    }
}
