using System.Numerics;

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
        var camera = ViewCamera.main(GameRuntime.RunningEngine);
        if (camera is null)
            return new Vector3(screenPosition.X, screenPosition.Y, z);
        var (origin, direction) = camera.screenPointToRay(new Vector2(screenPosition.X, screenPosition.Y));
        if (MathF.Abs(direction.Z) < 1e-6f)
            return origin;
        float distance = (z - origin.Z) / direction.Z;
        return origin + direction * distance;
    }
}
