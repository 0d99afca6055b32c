/*
 * Wraps one font source and answers layout's questions about glyph ids, metrics and kerning, and
 * rasterizes glyphs on request. Load parses the bytes and is the way to get an instance, since the
 * constructor is private. Each lookup tries its own dictionary first, asks the source on a miss
 * and stores the answer. Entries stay as long as the face does, so memory grows with the distinct
 * glyphs and sizes requested. The dictionaries have no locking, so lookups must not run
 * concurrently.
 */
using FontStashSharp.Interfaces;
using FontStashSharp.Rasterizers.StbTrueTypeSharp;

namespace Tavlo.Engine.Typography;

/// <summary>
/// One TTF/OTF face. Metrics are asked for at whole pixel sizes (the size the glyphs appear on the
/// device) and cached, because layout asks for the same glyphs over and over.
/// </summary>
public sealed class FontFace
{
    private readonly IFontSource _source;
    private readonly Dictionary<int, int> _glyphIds = [];
    private readonly Dictionary<(int Glyph, int Size), GlyphMetrics> _metrics = [];
    private readonly Dictionary<int, FontMetrics> _sizeMetrics = [];
    private readonly Dictionary<(int Previous, int Glyph, int Size), int> _kerning = [];
    /// <summary>
    /// Glyph id of "?", or 0 when the face lacks that too; in TrueType, glyph 0 is the
    /// missing-glyph shape.
    /// </summary>
    private readonly int _fallbackGlyph;

    private FontFace(IFontSource source, string name)
    {
        _source = source;
        Name = name;
        _fallbackGlyph = source.GetGlyphId('?') ?? 0;
    }

    public string Name { get; }

    public static FontFace Load(byte[] ttf, string name)
    {
        // Checked outside the try, so a null array stays an ArgumentNullException.
        ArgumentNullException.ThrowIfNull(ttf);
        try
        {
            var source = new StbTrueTypeSharpLoader(new StbTrueTypeSharpSettings()).Load(ttf);
            return new FontFace(source, name);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // Parser failures become one exception type, which FontLocator catches to reject a
            // system font.
            throw new InvalidDataException($"{name} is not a font that can be read: {ex.Message}", ex);
        }
    }

    /// <summary>
    /// Errors from reading the file pass through unwrapped.
    /// </summary>
    public static FontFace LoadFile(string path) => Load(File.ReadAllBytes(path), Path.GetFileName(path));

    /// <summary>
    /// Asks the source directly, because GetGlyphId hides a missing glyph behind the fallback.
    /// </summary>
    public bool HasGlyph(int codepoint) => _source.GetGlyphId(codepoint) is not null;

    /// <summary>The glyph for <paramref name="codepoint"/>, or "?" when the face has none.</summary>
    public int GetGlyphId(int codepoint)
    {
        if (!_glyphIds.TryGetValue(codepoint, out int id))
        {
            // The fallback is stored under the missing codepoint, so the source is asked only once
            // for it.
            id = _source.GetGlyphId(codepoint) ?? _fallbackGlyph;
            _glyphIds[codepoint] = id;
        }
        return id;
    }

    public FontMetrics GetMetrics(int pixelSize)
    {
        if (!_sizeMetrics.TryGetValue(pixelSize, out var metrics))
        {
            _source.GetMetricsForSize(pixelSize, out int ascent, out int descent, out int lineHeight);
            metrics = new FontMetrics(ascent, descent, lineHeight);
            _sizeMetrics[pixelSize] = metrics;
        }
        return metrics;
    }

    public GlyphMetrics GetGlyphMetrics(int glyphId, int pixelSize)
    {
        if (!_metrics.TryGetValue((glyphId, pixelSize), out var metrics))
        {
            _source.GetGlyphMetrics(glyphId, pixelSize, out int advance, out int x0, out int y0, out int x1, out int y1);
            metrics = new GlyphMetrics(advance, x0, y0, x1, y1);
            _metrics[(glyphId, pixelSize)] = metrics;
        }
        return metrics;
    }

    /// <summary>
    /// Order matters: the pair (A, V) is cached apart from (V, A).
    /// </summary>
    public int GetKerning(int previousGlyph, int glyphId, int pixelSize)
    {
        if (!_kerning.TryGetValue((previousGlyph, glyphId, pixelSize), out int kern))
        {
            kern = _source.GetGlyphKernAdvance(previousGlyph, glyphId, pixelSize);
            _kerning[(previousGlyph, glyphId, pixelSize)] = kern;
        }
        return kern;
    }

    /// <summary>Writes the glyph's 8-bit coverage into <paramref name="buffer"/> (row stride = the glyph's width).</summary>
    public void Rasterize(int glyphId, int pixelSize, byte[] buffer, int width, int height)
        => _source.RasterizeGlyphBitmap(glyphId, pixelSize, buffer, 0, width, height, width);

    public override string ToString() => Name;
}
