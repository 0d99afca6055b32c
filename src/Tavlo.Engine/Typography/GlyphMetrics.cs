namespace Tavlo.Engine.Typography;

/// <summary>A glyph's advance and its bitmap box relative to the pen on the baseline (y down), in device pixels.</summary>
public readonly record struct GlyphMetrics(int Advance, int X0, int Y0, int X1, int Y1)
{
    public int Width => X1 - X0;

    public int Height => Y1 - Y0;
}
