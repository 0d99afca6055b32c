using System.Numerics;
using Tavlo.Engine.Graphics;
using Tavlo.Engine.Hosting;
using Tavlo.Engine.Objects;
using Tavlo.Engine.UI;

namespace Tavlo.Engine.Rendering;

/// <summary>
/// Sees the world from its object along the object's forward (+Z) with its up (+Y), through a
/// perspective (vertical <see cref="FieldOfView"/>) or orthographic (<see cref="OrthographicSize"/>,
/// half the view's height) projection. Cameras draw in order of <see cref="Depth"/>, those with a
/// <see cref="TargetTexture"/> first, all before the overlay interface. Screen points are in pixels
/// of the camera's surface (reference pixels for the screen, texel for a target) with y down, as
/// in the draw list; <see cref="Rect"/> is the viewport as a fraction of the surface, from its top-left.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    public bool Orthographic { get; set; }

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float OrthographicSize { get; set; } = 5f;

    public float NearClipPlane { get; set; } = 0.3f;

    public float FarClipPlane { get; set; } = 1000f;

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Skybox;

    public Color BackgroundColor { get; set; } = new(0.19f, 0.30f, 0.47f, 0f);

    public float Depth { get; set; }

    public RectF Rect { get; set; } = RectF.Unit;

    public RenderTexture? TargetTexture { get; set; }

    /// <summary>Layers this camera draws, one bit per <see cref="GameObject.Layer"/>.</summary>
    public int CullingMask { get; set; } = -1;

    internal long Sequence { get; set; }

    /// <summary>The first shown camera tagged "MainCamera", or null.</summary>
    public static Camera? Main(GameEngine engine) => engine.GetSystem<SceneRenderer>()?.MainCamera;

    /// <summary>The size of what the camera draws on: its target, or the reference screen.</summary>
    public Vector2 SurfaceSize => TargetTexture is { } t ? new Vector2(t.Width, t.Height) : Engine.Graphics.ReferenceSize;

    /// <summary>The viewport in surface pixels (y down).</summary>
    public RectF PixelRect
    {
        get
        {
            var size = SurfaceSize;
            return new RectF(Rect.X * size.X, Rect.Y * size.Y, Rect.Width * size.X, Rect.Height * size.Y);
        }
    }

    public float Aspect
    {
        get
        {
            var r = PixelRect;
            return r.Height > 0 ? r.Width / r.Height : 1f;
        }
    }

    /// <summary>World to view space (x right, y up, z forward).</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var toWorld = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            return Matrix4x4.Invert(toWorld, out var view) ? view : Matrix4x4.Identity;
        }
    }

    /// <summary>View space to clip space, depth −1 at the near plane and 1 at the far one.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float n = NearClipPlane, f = FarClipPlane;
            var (halfWidth, halfHeight) = HalfExtent(1f);
            if (Orthographic)
            {
                return new Matrix4x4(
                    1 / halfWidth, 0, 0, 0,
                    0, 1 / halfHeight, 0, 0,
                    0, 0, 2 / (f - n), 0,
                    0, 0, -(f + n) / (f - n), 1);
            }
            return new Matrix4x4(
                1 / halfWidth, 0, 0, 0,
                0, 1 / halfHeight, 0, 0,
                0, 0, (f + n) / (f - n), 1,
                0, 0, -2 * f * n / (f - n), 0);
        }
    }

    /// <summary>A world point to surface pixels (x, y, y down) and its distance along the camera's forward (z).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = Vector3.Transform(world, WorldToCameraMatrix);
        var (hw, hh) = HalfExtent(Orthographic ? 1f : v.Z);
        if (hw == 0 || hh == 0)
            return new Vector3(float.NaN, float.NaN, v.Z);
        return new Vector3(ToPixels(new Vector2(v.X / hw, v.Y / hh)), v.Z);
    }

    /// <summary>A surface pixel (x, y, y down) at distance z along the camera's forward to the world.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var ndc = ToNdc(new Vector2(screen.X, screen.Y));
        var (hw, hh) = HalfExtent(Orthographic ? 1f : screen.Z);
        var view = new Vector3(ndc.X * hw, ndc.Y * hh, screen.Z);
        return Vector3.Transform(view, Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position));
    }

    /// <summary>The ray through a surface pixel, from the near plane outwards.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var near = ScreenToWorldPoint(new Vector3(screen, NearClipPlane));
        var further = ScreenToWorldPoint(new Vector3(screen, NearClipPlane + 1f));
        return new Ray(near, further - near);
    }

    /// <summary>Maps surface pixels (x, y, 0) to the plane at <paramref name="distance"/> in front of the camera (a camera-space canvas).</summary>
    public Matrix4x4 ScreenToPlaneMatrix(float distance)
    {
        var origin = ScreenToWorldPoint(new Vector3(0, 0, distance));
        var x = ScreenToWorldPoint(new Vector3(1, 0, distance)) - origin;
        var y = ScreenToWorldPoint(new Vector3(0, 1, distance)) - origin;
        var z = Transform.Forward;
        return new Matrix4x4(
            x.X, x.Y, x.Z, 0,
            y.X, y.Y, y.Z, 0,
            z.X, z.Y, z.Z, 0,
            origin.X, origin.Y, origin.Z, 1);
    }

    /// <summary>Whether objects of <paramref name="layer"/> are drawn by this camera.</summary>
    public bool Sees(int layer) => layer is >= 0 and < 32 && (CullingMask & (1 << layer)) != 0;

    /// <summary>
    /// Draws what this camera sees into <see cref="TargetTexture"/> now (not waiting for the frame);
    /// read it back with the graphics device's ReadPixels.
    /// </summary>
    public void Render()
    {
        if (TargetTexture is not { IsReleased: false } target)
        {
            Engine.Log.Warning($"{GameObject.Path}: a camera renders on demand only into a target texture");
            return;
        }
        var list = new DrawList { ClearColor = Color.Clear };
        var ui = Engine.GetSystem<CanvasRenderSystem>();
        SceneRenderer.Of(Engine).AddPass(this, list, ui is null ? null : (ui.Canvases, ui));
        Engine.Graphics.Render(list, target);
    }

    protected internal override void OnEnable() => SceneRenderer.Of(Engine).Register(this);

    protected internal override void OnDisable() => Engine.GetSystem<SceneRenderer>()?.Unregister(this);

    private (float HalfWidth, float HalfHeight) HalfExtent(float distance)
    {
        float halfHeight = Orthographic ? OrthographicSize : distance * MathF.Tan(FieldOfView * MathUtil.Deg2Rad / 2);
        return (halfHeight * Aspect, halfHeight);
    }

    private Vector2 ToNdc(Vector2 pixels)
    {
        var r = PixelRect;
        return new Vector2((pixels.X - r.X) / r.Width * 2 - 1, 1 - (pixels.Y - r.Y) / r.Height * 2);
    }

    private Vector2 ToPixels(Vector2 ndc)
    {
        var r = PixelRect;
        return new Vector2(r.X + (ndc.X + 1) / 2 * r.Width, r.Y + (1 - ndc.Y) / 2 * r.Height);
    }
}
