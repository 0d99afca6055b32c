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
    // The atlas entries of the layout's glyphs, kept with the layout: most labels stay unchanged for many frames.
    private AtlasGlyph[] _placed = [];
    private TextLayout? _placedLayout;
    private GlyphAtlas? _placedAtlas;
    private int _placedGeneration;
    // The label's own scale in the frame it was last drawn and in the frame before that.
    private float _scaleBefore = float.NaN, _scaleNow = float.NaN;
    private long _scaleFrame = -1;

    /// <summary>Steps per doubling of a moving label's scale (about 9 % apart).</summary>
    public const int ScaleStepsPerOctave = 8;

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
        var layout = LayoutFor(RasterScale(mesh.GraphicScale) * mesh.PixelScale);
        Decoration?.DrawBeneath(mesh, layout, rect);
        mesh.SnapToDevicePixel(new Vector2(rect.X, rect.YMax));
        var color = DrawColor;
        var glyphs = layout.Glyphs;
        var placed = Placed(layout, Engine.Fonts.Atlas);
        for (int i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            var glyph = placed[i];
            if (glyph.Page is null)
                continue;
            var local = new RectF(rect.X + g.Rect.X, rect.YMax - g.Rect.YMax, g.Rect.Width, g.Rect.Height);
            mesh.AddRect(glyph.Page, local, glyph.Uv, color);
        }
        Decoration?.DrawAbove(mesh, layout, rect);
    }

    private AtlasGlyph[] Placed(TextLayout layout, GlyphAtlas atlas)
    {
        if (_placedLayout == layout && _placedAtlas == atlas && _placedGeneration == atlas.Generation)
            return _placed;
        var glyphs = layout.Glyphs;
        if (_placed.Length != glyphs.Count)
            _placed = new AtlasGlyph[glyphs.Count];
        for (int i = 0; i < glyphs.Count; i++)
            _placed[i] = atlas.GetGlyph(glyphs[i].Face, glyphs[i].GlyphId, glyphs[i].PixelSize);
        (_placedLayout, _placedAtlas, _placedGeneration) = (layout, atlas, atlas.Generation);
        return _placed;
    }

    /// <summary>
    /// The scale the glyphs are rasterised at: the label's own, or, while it moves from frame to frame
    /// (a popup growing), the nearest of <see cref="ScaleStepsPerOctave"/> steps per doubling. Each new
    /// scale would otherwise rasterise the glyphs again, lay the text out again and send the glyph page
    /// to the GPU again, every frame; the quads still take the exact scale, and a label at rest the exact raster.
    /// </summary>
    private float RasterScale(float scale)
    {
        long frame = Engine.Time.FrameCount;
        if (frame != _scaleFrame)
        {
            (_scaleBefore, _scaleNow, _scaleFrame) = (_scaleNow, scale, frame);
        }
        bool moving = !float.IsNaN(_scaleBefore) && _scaleBefore != _scaleNow;
        return moving && scale > 0 ? MathF.Pow(2f, MathF.Round(MathF.Log2(scale) * ScaleStepsPerOctave) / ScaleStepsPerOctave) : scale;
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
