using System.Numerics;
using Tavlo.Engine.Objects;

namespace Tavlo.Engine.UI;

/// <summary>
/// The root of an interface tree. A root canvas covers the screen: its rectangle is the reference
/// resolution with its lower-left corner at the canvas-space origin, so canvas space is screen
/// space with y up. Canvases draw in order of mode (camera, then overlay), sort order, then creation.
/// A canvas inside another one draws with it unless it overrides sorting.
/// </summary>
public sealed class Canvas : Behaviour
{
    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenSpaceOverlay;

    public int SortingOrder { get; set; }

    /// <summary>For a nested canvas: draw (and take presses) at its own sort order instead of with its parent.</summary>
    public bool OverrideSorting { get; set; }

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

    /// <summary>A canvas-space (world) point to screen reference pixels (y down).</summary>
    public Vector2 WorldToScreen(Vector3 world) => new(world.X, ScreenSize.Y - world.Y);

    public Vector3 ScreenToWorld(Vector2 screen) => new(screen.X, ScreenSize.Y - screen.Y, 0);

    /// <summary>Makes a root canvas cover a screen of <paramref name="size"/> reference pixels.</summary>
    public void FitToScreen(Vector2 size)
    {
        ScreenSize = size;
        if (!IsRootCanvas)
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
