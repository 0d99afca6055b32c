using System.Numerics;
using Tavlo.Engine.Graphics;

namespace Tavlo.Engine.UI;

/// <summary>
/// Where a graphic puts its quads: corners are given in the graphic's local space (y up), uvs in
/// texture space (0,0 top-left); the mesh moves them to screen reference pixels and applies the
/// opacity of alpha groups (and the outline's shift and colour while the outline is drawn).
/// </summary>
public sealed class UiMesh
{
    private Matrix4x4 _toScreen;
    private Vector2 _shift;
    private Vector2 _screenShift;
    private Color? _override;
    private float _alpha = 1f;

    internal UiMesh(DrawList list)
    {
        List = list;
    }

    public DrawList List { get; internal set; }

    /// <summary>Device pixels per reference pixel, for text rasterised at its on-screen size.</summary>
    public float PixelScale { get; internal set; } = 1f;

    /// <summary>The screen scale of the graphic (its world scale), so glyphs are rasterised at the size they appear.</summary>
    public float GraphicScale { get; private set; } = 1f;

    internal void Begin(Graphic graphic, Canvas canvas, Matrix4x4 extra, float alpha)
    {
        var world = graphic.Transform.LocalToWorldMatrix * extra;
        // Canvas space (y up) to screen (y down).
        _toScreen = world * canvas.WorldToPixelsMatrix;
        var scale = new Vector2(new Vector2(_toScreen.M11, _toScreen.M12).Length(), new Vector2(_toScreen.M21, _toScreen.M22).Length());
        GraphicScale = MathF.Max(scale.X, scale.Y);
        _alpha = alpha;
        _shift = Vector2.Zero;
        _screenShift = Vector2.Zero;
        _override = null;
    }

    internal void SetEffect(Vector2 shift, Color? color)
    {
        _shift = shift;
        _override = color;
    }

    public Vector2 ToScreen(Vector2 local) => Vector2.Transform(local + _shift, _toScreen) + _screenShift;

    /// <summary>Shifts what follows by under a device pixel so that <paramref name="local"/> lands on a device pixel (crisp glyphs).</summary>
    public void SnapToDevicePixel(Vector2 local)
    {
        _screenShift = Vector2.Zero;
        var screen = ToScreen(local);
        float scale = PixelScale > 0 ? PixelScale : 1f;
        var snapped = new Vector2(MathF.Round(screen.X * scale), MathF.Round(screen.Y * scale)) / scale;
        _screenShift = snapped - screen;
    }

    /// <summary>An axis-aligned rectangle of local space (X, Y is its lower-left corner) with a uv rectangle of the texture.</summary>
    public void AddRect(Texture? texture, RectF local, RectF uv, Color color)
        => AddQuad(texture,
            new Vector2(local.X, local.YMax), new Vector2(local.XMax, local.YMax), new Vector2(local.XMax, local.Y), new Vector2(local.X, local.Y),
            new Vector2(uv.X, uv.Y), new Vector2(uv.XMax, uv.Y), new Vector2(uv.XMax, uv.YMax), new Vector2(uv.X, uv.YMax), color);

    /// <summary>A quad by its local corners in the order top-left, top-right, bottom-right, bottom-left.</summary>
    public void AddQuad(Texture? texture, Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl, Vector2 uvTl, Vector2 uvTr, Vector2 uvBr, Vector2 uvBl, Color color)
    {
        var c = _override is { } o ? o : color;
        c = c with { A = c.A * _alpha };
        if (c.A <= 0)
            return;
        List.AddQuad(texture,
            new DrawVertex(ToScreen(tl), uvTl, c),
            new DrawVertex(ToScreen(tr), uvTr, c),
            new DrawVertex(ToScreen(br), uvBr, c),
            new DrawVertex(ToScreen(bl), uvBl, c));
    }
}
