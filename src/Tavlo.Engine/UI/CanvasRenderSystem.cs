using Tavlo.Engine.Graphics;
using Tavlo.Engine.Hosting;
using Tavlo.Engine.Objects;
using Tavlo.Engine.Rendering;

namespace Tavlo.Engine.UI;

/// <summary>
/// Draws every shown canvas in order into one draw list (images, sliced sprites, glyphs, clip
/// rectangles of masks) and presents it through the graphics device, once per frame. The cameras'
/// 3D passes come first, holding the world-space canvases and the camera-space ones of their camera.
/// </summary>
public sealed class CanvasRenderSystem : IFrameSystem
{
    public const string InterfacePass = "ui";

    private readonly List<Canvas> _canvases = [];
    private readonly List<Canvas> _sorted = [];
    private readonly DrawList _list = new();
    private UiMesh? _mesh;
    private long _sequence;
    private GameEngine? _engine;

    public FramePhase Phase => FramePhase.Draw;

    /// <summary>The list of the last frame (what was presented).</summary>
    public DrawList DrawList => _list;

    public Color ClearColor { get; set; } = Color.Black;

    /// <summary>Shown canvases that draw on their own, in drawing order (bottom first).</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            // Sort orders and nesting may change at any time; there are only a few canvases.
            _sorted.Clear();
            foreach (var c in _canvases)
            {
                if (c.DrawsSeparately && c.IsActiveAndEnabled)
                    _sorted.Add(c);
            }
            _sorted.Sort(static (a, b) =>
            {
                int mode = (a.RenderMode == CanvasRenderMode.ScreenSpaceOverlay).CompareTo(b.RenderMode == CanvasRenderMode.ScreenSpaceOverlay);
                if (mode != 0)
                    return mode;
                int order = a.SortingOrder.CompareTo(b.SortingOrder);
                return order != 0 ? order : a.Sequence.CompareTo(b.Sequence);
            });
            return _sorted;
        }
    }

    public void Run(GameEngine engine)
    {
        _engine = engine;
        Build(engine);
        engine.Graphics.Present(_list);
    }

    /// <summary>Fills <see cref="DrawList"/> for the current scene without presenting.</summary>
    public void Build(GameEngine engine)
    {
        _list.Clear();
        _list.ClearColor = ClearColor;
        _mesh ??= new UiMesh(_list);
        _mesh.PixelScale = engine.Graphics.PixelScale;
        var screen = engine.Graphics.ReferenceSize;
        var canvases = Canvases;
        // The sorted list itself, not its read-only face: a list's own enumerator makes no garbage.
        foreach (var canvas in _sorted)
        {
            if (canvas.Transform is not RectTransform)
                continue;
            canvas.FitToScreen(screen);
            LayoutGroup.RunLayouts(canvas.Transform);
        }
        engine.GetSystem<SceneRenderer>()?.AddPasses(_list, canvases, this);
        _list.BeginPass(InterfacePass);
        foreach (var canvas in _sorted)
        {
            if (canvas.Transform is not RectTransform || SceneRenderer.DrawsInCameraPass(canvas))
                continue;
            var state = canvas.IsRootCanvas ? UiNodeState.Root : UiNodeState.Above(canvas.Transform);
            int clips = 0;
            if (state.Clip is RectTransform clip)
            {
                _list.PushClip(clip.ScreenRect);
                clips++;
            }
            Draw(canvas, canvas.Transform, state, _mesh);
            for (int i = 0; i < clips; i++)
                _list.PopClip();
        }
        if (engine.IsFontsLoaded)
            engine.Fonts.Atlas.Flush();
    }

    /// <summary>Frees the glyph pages on the device before the window goes away.</summary>
    public void Shutdown()
    {
        if (_engine is { IsFontsLoaded: true })
            _engine.Fonts.Atlas.Release();
    }

    /// <summary>Draws one canvas into <paramref name="list"/> (a camera pass's quads) in the canvas's pixels, without masks.</summary>
    internal void DrawInto(Canvas canvas, DrawList list)
    {
        _mesh ??= new UiMesh(_list);
        var main = _mesh.List;
        _mesh.List = list;
        try
        {
            var state = canvas.IsRootCanvas ? UiNodeState.Root : UiNodeState.Above(canvas.Transform);
            Draw(canvas, canvas.Transform, state, _mesh);
        }
        finally
        {
            _mesh.List = main;
        }
    }

    internal void Register(Canvas canvas)
    {
        if (canvas.Sequence == 0)
            canvas.Sequence = ++_sequence;
        if (!_canvases.Contains(canvas))
            _canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas)
    {
        _canvases.Remove(canvas);
    }

    private static void Draw(Canvas canvas, Transform t, UiNodeState parent, UiMesh mesh)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf)
            return;
        var state = parent.Enter(t);
        bool masked = false;
        for (int ci = 0, cn = go.Components.Count; ci < cn; ci++)
        {
            var c = go.Components[ci];
            switch (c)
            {
                case Selectable { IsActiveAndEnabled: true } selectable:
                    selectable.ApplyLook();
                    break;
                case RectMask2D { IsActiveAndEnabled: true } when t is RectTransform rt:
                    masked = true;
                    break;
            }
        }
        for (int ci = 0, cn = go.Components.Count; ci < cn; ci++)
        {
            var c = go.Components[ci];
            if (c is Graphic { IsActiveAndEnabled: true } graphic && t is RectTransform)
                DrawGraphic(canvas, graphic, state, mesh);
        }
        if (masked)
            mesh.List.PushClip(((RectTransform)t).ScreenRect);
        for (int i = 0, n = t.Children.Count; i < n; i++)
        {
            var child = t.Children[i];
            if (child.GameObject.GetComponent<Canvas>() is { DrawsSeparately: true, IsActiveAndEnabled: true } nested && nested != canvas)
                continue;
            Draw(canvas, child, state, mesh);
        }
        if (masked)
            mesh.List.PopClip();
    }

    private static void DrawGraphic(Canvas canvas, Graphic graphic, UiNodeState state, UiMesh mesh)
    {
        mesh.Begin(graphic, canvas.RootCanvas, state.Extra, state.Alpha);
        if (graphic.GetComponent<Outline>() is { IsActiveAndEnabled: true } outline)
        {
            var color = outline.EffectColor;
            if (outline.UseGraphicAlpha)
                color = color with { A = color.A * graphic.DrawColor.A };
            var d = outline.EffectDistance;
            foreach (var shift in (ReadOnlySpan<System.Numerics.Vector2>)[new(d.X, d.Y), new(d.X, -d.Y), new(-d.X, d.Y), new(-d.X, -d.Y)])
            {
                mesh.SetEffect(shift, color);
                graphic.Populate(mesh);
            }
            mesh.SetEffect(default, null);
        }
        graphic.Populate(mesh);
    }
}
