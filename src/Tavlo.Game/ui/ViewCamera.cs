using System.Numerics;
using Tavlo.Engine.Hosting;
using Tavlo.Engine.Objects;

namespace Tavlo.Game;

/// <summary>
/// The projection of a scene camera, without drawing: perspective (vertical field of view) or
/// orthographic (half-height), looking along its object's forward axis with x right and y up, over
/// the 1080 × 1920 reference screen (top-left origin, y down). It answers screen rays and conversions
/// for the touch and camera helpers until scenes have a drawing 3D camera.
/// </summary>
public class ViewCamera : Behaviour
{
    public const string MAIN_CAMERA_TAG = "MainCamera";

    public bool orthographic;
    /// <summary>Half the view's height in world units.</summary>
    public float orthographicSize = 5;
    /// <summary>Vertical, in degrees.</summary>
    public float fieldOfView = 60;

    /// <summary>The camera on the object tagged "MainCamera", else the first camera found; none when the scene has no camera.</summary>
    public static ViewCamera? main(GameEngine engine)
        => engine.Scenes.FindWithTag(MAIN_CAMERA_TAG)?.GetComponent<ViewCamera>() ?? engine.Scenes.FindObjectOfType<ViewCamera>();

    public Vector2 screenSize => Engine.Graphics.ReferenceSize;

    public float aspect => screenSize.X / screenSize.Y;

    /// <summary>The ray from the camera through a screen point (for an orthographic camera, from the point on the camera's plane).</summary>
    public (Vector3 origin, Vector3 direction) screenPointToRay(Vector2 screen)
    {
        var offset = viewOffset(screen);
        return orthographic
            ? (Transform.Position + offset, Transform.Forward)
            : (Transform.Position, Vector3.Normalize(Transform.Forward + offset));
    }

    /// <summary>The world point at <paramref name="depth"/> along the forward axis in front of the camera under a screen point.</summary>
    public Vector3 screenToWorldPoint(Vector2 screen, float depth)
    {
        var offset = viewOffset(screen);
        return orthographic
            ? Transform.Position + offset + Transform.Forward * depth
            : Transform.Position + (Transform.Forward + offset) * depth;
    }

    /// <summary>The screen point of a world point (x, y in reference pixels, y down); z is its depth in front of the camera.</summary>
    public Vector3 worldToScreenPoint(Vector3 world)
    {
        var d = world - Transform.Position;
        float depth = Vector3.Dot(d, Transform.Forward);
        float x = Vector3.Dot(d, Transform.Right);
        float y = Vector3.Dot(d, Transform.Up);
        Vector2 half = orthographic ? new Vector2(orthographicSize * aspect, orthographicSize) : halfExtentAtUnitDepth() * depth;
        var size = screenSize;
        return new Vector3((x / half.X + 1) / 2 * size.X, (1 - y / half.Y) / 2 * size.Y, depth);
    }

    /// <summary>Half the view's width and height one unit in front of a perspective camera.</summary>
    private Vector2 halfExtentAtUnitDepth()
    {
        float tan = MathF.Tan(fieldOfView * MathF.PI / 360);
        return new Vector2(tan * aspect, tan);
    }

    /// <summary>Sideways offset of a screen point from the view's centre: in world units (orthographic) or per unit of depth (perspective).</summary>
    private Vector3 viewOffset(Vector2 screen)
    {
        var size = screenSize;
        float nx = screen.X / size.X * 2 - 1;
        float ny = 1 - screen.Y / size.Y * 2;
        Vector2 half = orthographic ? new Vector2(orthographicSize * aspect, orthographicSize) : halfExtentAtUnitDepth();
        return Transform.Right * (nx * half.X) + Transform.Up * (ny * half.Y);
    }
}
