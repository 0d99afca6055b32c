using Tavlo.Engine.Graphics;

namespace Tavlo.Engine.Typography;

/// <summary>A glyph to draw: which face and glyph at which device pixel size, and where (reference pixels from the box's top-left).</summary>
public readonly record struct TextLayoutGlyph(FontFace Face, int GlyphId, int PixelSize, RectF Rect, int CharIndex);
