using System.Numerics;
using Tavlo.Engine.Graphics;
using Tavlo.Engine.Typography;

namespace Tavlo.Engine.UI;

/// <summary>
/// A text label laid out in its rectangle with the engine's Japanese faces. Glyphs are rasterised
/// at the size they appear on the device, so text stays crisp at any size and window scale.
/// </summary>
public sealed class Text : Graphic
{
    private TextLayout? _layout;

    public string Value { get; set; } = "";

    public float FontSize { get; set; } = 40f;

    public bool Bold { get; set; }

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    public float LineSpacing { get; set; } = 1f;

    public HorizontalWrapMode HorizontalOverflow { get; set; } = HorizontalWrapMode.Wrap;

    public VerticalWrapMode VerticalOverflow { get; set; } = VerticalWrapMode.Truncate;

    public bool BestFit { get; set; }

    public float MinSize { get; set; } = 10f;

    public float MaxSize { get; set; } = 40f;

    internal ITextDecoration? Decoration { get; set; }

    public Text()
    {
        RaycastTarget = false;
    }

    /// <summary>The width the text takes on one line per "\n" (no wrapping).</summary>
    public float PreferredWidth => TextLayout.Measure(Value, Face, FontSize, PixelScale, LineSpacing).X;

    /// <summary>The height the text takes when wrapped to the rectangle's width.</summary>
    public float PreferredHeight
        => TextLayout.Build(Value, Settings(new Vector2(RectTransform.Width, float.PositiveInfinity)) with { VerticalOverflow = VerticalWrapMode.Overflow, BestFit = false }).Size.Y;

    /// <summary>The current layout in the rectangle (rebuilt when the text, the settings or the size changed).</summary>
    public TextLayout Layout => LayoutFor(PixelScale);

    private FontFace Face => Engine.Fonts.Get(Bold);

    private float PixelScale => Engine.Graphics.PixelScale;

    protected internal override void Populate(UiMesh mesh)
    {
        var rect = RectTransform.Rect;
        var layout = LayoutFor(mesh.GraphicScale * mesh.PixelScale);
        Decoration?.DrawBeneath(mesh, layout, rect);
        mesh.SnapToDevicePixel(new Vector2(rect.X, rect.YMax));
        var atlas = Engine.Fonts.Atlas;
        var color = DrawColor;
        var glyphs = layout.Glyphs;
        for (int i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            var glyph = atlas.GetGlyph(g.Face, g.GlyphId, g.PixelSize);
            if (glyph.Page is null)
                continue;
            var local = new RectF(rect.X + g.Rect.X, rect.YMax - g.Rect.YMax, g.Rect.Width, g.Rect.Height);
            mesh.AddRect(glyph.Page, local, glyph.Uv, color);
        }
        Decoration?.DrawAbove(mesh, layout, rect);
    }

    /// <summary>The layout at the pixel scale this label is drawn with (its own scale included).</summary>
    internal TextLayout LayoutFor(float pixelScale)
    {
        var settings = Settings(RectTransform.Size) with { PixelScale = pixelScale > 0 ? pixelScale : 1f };
        if (_layout is null || _layout.Text != Value || _layout.Settings != settings)
            _layout = TextLayout.Build(Value, settings);
        return _layout;
    }

    private TextSettings Settings(Vector2 box) => new(Face, FontSize, box)
    {
        Alignment = Alignment,
        LineSpacing = LineSpacing,
        HorizontalOverflow = HorizontalOverflow,
        VerticalOverflow = VerticalOverflow,
        PixelScale = PixelScale,
        BestFit = BestFit,
        MinSize = MinSize,
        MaxSize = MaxSize,
    };
}
