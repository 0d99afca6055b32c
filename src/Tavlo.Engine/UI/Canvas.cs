using System.Numerics;
using Tavlo.Engine.Objects;
using Tavlo.Engine.Rendering;

namespace Tavlo.Engine.UI;

/// <summary>
/// The root of an interface tree. A root canvas covers the screen: its rectangle is the reference
/// resolution with its lower-left corner at the canvas-space origin, so canvas space is screen
/// space with y up. Canvases draw in order of mode (camera, then overlay), sort order, then creation.
/// A canvas inside another one draws with it unless it overrides sorting. A world-space canvas
/// keeps its own rectangle, position, rotation and scale (canvas units to world units) and is drawn
/// by the cameras; its screen points go through <see cref="WorldCamera"/>.
/// </summary>
public sealed class Canvas : Behaviour
{
    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenSpaceOverlay;

    public int SortingOrder { get; set; }

    /// <summary>For a nested canvas: draw (and take presses) at its own sort order instead of with its parent.</summary>
    public bool OverrideSorting { get; set; }

    /// <summary>The camera of a camera-space canvas; for a world-space one, the camera that presses come through.</summary>
    public Camera? WorldCamera { get; set; }

    /// <summary>How far in front of <see cref="WorldCamera"/> a camera-space canvas is drawn, in world units.</summary>
    public float PlaneDistance { get; set; } = 100f;

    /// <summary>Creation order among canvases of one engine, given when first shown.</summary>
    internal long Sequence { get; set; }

    public RectTransform RectTransform => Transform as RectTransform
        ?? throw new InvalidOperationException($"{GameObject.Path} holds a canvas but was not created with a RectTransform");

    public bool IsRootCanvas => Transform.Parent?.GameObject.GetComponentInParent<Canvas>() is null;

    /// <summary>The topmost canvas above (or this one).</summary>
    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                var c = t.GameObject.GetComponent<Canvas>();
                if (c is not null)
                    root = c;
            }
            return root;
        }
    }

    /// <summary>Whether this canvas draws as a unit of its own (a root, or a nested one that overrides sorting).</summary>
    public bool DrawsSeparately => IsRootCanvas || OverrideSorting;

    internal Vector2 ScreenSize { get; private set; } = new(1080, 1920);

    private bool IsWorldRoot => RenderMode == CanvasRenderMode.WorldSpace && IsRootCanvas;

    /// <summary>
    /// A canvas-space (world) point to screen reference pixels (y down); for a world-space canvas,
    /// through <see cref="WorldCamera"/> (NaN without one).
    /// </summary>
    public Vector2 WorldToScreen(Vector3 world)
    {
        if (!IsWorldRoot)
            return new(world.X, ScreenSize.Y - world.Y);
        if (WorldCamera is not { } camera)
            return new Vector2(float.NaN);
        var p = camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// A screen point to canvas space (world); for a world-space canvas, where the ray of
    /// <see cref="WorldCamera"/> through it meets the canvas's plane (NaN when it does not).
    /// </summary>
    public Vector3 ScreenToWorld(Vector2 screen)
    {
        if (!IsWorldRoot)
            return new(screen.X, ScreenSize.Y - screen.Y, 0);
        if (WorldCamera is not { } camera)
            return new Vector3(float.NaN);
        var plane = new Rendering.Plane(Transform.TransformDirection(Vector3.UnitZ), Transform.Position);
        var ray = camera.ScreenPointToRay(screen);
        return plane.Raycast(ray, out float enter) ? ray.GetPoint(enter) : new Vector3(float.NaN);
    }

    /// <summary>
    /// World positions to the pixels that graphics are drawn in (y down): the screen for screen-space
    /// canvases, the canvas's own rectangle (its top-left corner at 0, 0) for a world-space one.
    /// </summary>
    internal Matrix4x4 WorldToPixelsMatrix
    {
        get
        {
            if (!IsWorldRoot)
                return new Matrix4x4(1, 0, 0, 0, 0, -1, 0, 0, 0, 0, 1, 0, 0, ScreenSize.Y, 0, 1);
            var r = RectTransform.Rect;
            return Transform.WorldToLocalMatrix * new Matrix4x4(1, 0, 0, 0, 0, -1, 0, 0, 0, 0, 1, 0, -r.X, r.YMax, 0, 1);
        }
    }

    /// <summary>The pixels of a world-space canvas (see <see cref="WorldToPixelsMatrix"/>) to the world.</summary>
    internal Matrix4x4 PixelsToWorldMatrix
        => Matrix4x4.Invert(WorldToPixelsMatrix, out var inverse) ? inverse : Matrix4x4.Identity;

    /// <summary>Makes a root canvas cover a screen of <paramref name="size"/> reference pixels.</summary>
    public void FitToScreen(Vector2 size)
    {
        ScreenSize = size;
        if (!IsRootCanvas || RenderMode == CanvasRenderMode.WorldSpace)
            return;
        var rt = RectTransform;
        if (rt.AnchorMin != Vector2.Zero)
            rt.AnchorMin = Vector2.Zero;
        if (rt.AnchorMax != Vector2.Zero)
            rt.AnchorMax = Vector2.Zero;
        if (rt.Pivot != new Vector2(0.5f, 0.5f))
            rt.Pivot = new Vector2(0.5f, 0.5f);
        if (rt.SizeDelta != size)
            rt.SizeDelta = size;
        var position = new Vector3(size / 2, 0);
        if (rt.LocalPosition != position)
            rt.LocalPosition = position;
        if (rt.LocalScale != Vector3.One)
            rt.LocalScale = Vector3.One;
        if (rt.LocalRotation != Quaternion.Identity)
            rt.LocalRotation = Quaternion.Identity;
    }

    protected internal override void Awake()
    {
        if (Transform is not UI.RectTransform)
            Engine.Log.Error($"{GameObject.Path} holds a canvas but was not created with a RectTransform; it draws nothing");
        else
            FitToScreen(Engine.Graphics.ReferenceSize);
    }

    protected internal override void OnEnable() => Engine.GetSystem<CanvasRenderSystem>()?.Register(this);

    protected internal override void OnDisable() => Engine.GetSystem<CanvasRenderSystem>()?.Unregister(this);
}
