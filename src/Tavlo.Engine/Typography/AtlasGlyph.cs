using Tavlo.Engine.Graphics;

namespace Tavlo.Engine.Typography;

/// <summary>Where a glyph's bitmap sits (null page: nothing to draw, like a space) and its metrics in device pixels.</summary>
public readonly record struct AtlasGlyph(Texture? Page, RectF Uv, GlyphMetrics Metrics);
