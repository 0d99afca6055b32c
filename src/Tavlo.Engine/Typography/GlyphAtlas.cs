using Tavlo.Engine.Graphics;

namespace Tavlo.Engine.Typography;

/// <summary>
/// Glyph bitmaps packed into texture pages on first use, keyed by face, glyph and pixel size. Glyphs
/// are white with coverage in alpha, so a vertex colour tints them. Pages are re-uploaded once per
/// frame at most (<see cref="Flush"/>), not per glyph.
/// </summary>
public sealed class GlyphAtlas
{
    public const int PageSize = 1024;

    /// <summary>Pages kept across a scene change; with more, the atlas starts over (see <see cref="TrimAtSceneChange"/>).</summary>
    public const int PagesKeptAcrossScenes = 2;

    private const int Padding = 1;

    private readonly Dictionary<(FontFace Face, int Glyph, int Size), AtlasGlyph> _glyphs = [];
    private readonly List<Texture> _pages = [];
    private readonly HashSet<Texture> _dirty = [];
    private byte[] _coverage = new byte[64 * 64];
    private int _penX, _penY, _rowHeight;

    public IReadOnlyList<Texture> Pages => _pages;

    public int GlyphCount => _glyphs.Count;

    /// <summary>Goes up whenever the pages are released, so glyphs looked up before are stale.</summary>
    public int Generation { get; private set; }

    public AtlasGlyph GetGlyph(FontFace face, int glyphId, int pixelSize)
    {
        if (_glyphs.TryGetValue((face, glyphId, pixelSize), out var glyph))
            return glyph;
        glyph = Add(face, glyphId, pixelSize);
        _glyphs[(face, glyphId, pixelSize)] = glyph;
        return glyph;
    }

    /// <summary>Marks pages that gained glyphs as changed, so the device uploads them before drawing.</summary>
    public void Flush()
    {
        foreach (var page in _dirty)
            page.Apply();
        _dirty.Clear();
    }

    /// <summary>
    /// Called between two scenes: every new name and text a scene shows adds glyphs, so an atlas
    /// that only grew would keep every glyph of the session (a page of 4 MB, twice, every few rounds
    /// of play). Past <see cref="PagesKeptAcrossScenes"/> pages it starts over, and the next scene's
    /// labels place their glyphs again. True when it did.
    /// </summary>
    public bool TrimAtSceneChange()
    {
        if (_pages.Count <= PagesKeptAcrossScenes)
            return false;
        Release();
        return true;
    }

    public void Release()
    {
        foreach (var page in _pages)
            page.Release();
        _pages.Clear();
        _glyphs.Clear();
        _dirty.Clear();
        Generation++;
    }

    private AtlasGlyph Add(FontFace face, int glyphId, int pixelSize)
    {
        var m = face.GetGlyphMetrics(glyphId, pixelSize);
        if (m.Width <= 0 || m.Height <= 0)
            return new AtlasGlyph(null, default, m);
        int w = m.Width, h = m.Height;
        var page = Reserve(w, h, out int x, out int y);
        if (_coverage.Length < w * h)
            _coverage = new byte[w * h];
        Array.Clear(_coverage, 0, w * h);
        face.Rasterize(glyphId, pixelSize, _coverage, w, h);
        var pixels = page.Image!.Pixels;
        for (int row = 0; row < h; row++)
        {
            int dst = ((y + row) * page.Width + x) * 4;
            int src = row * w;
            for (int col = 0; col < w; col++, dst += 4)
            {
                pixels[dst] = 255;
                pixels[dst + 1] = 255;
                pixels[dst + 2] = 255;
                pixels[dst + 3] = _coverage[src + col];
            }
        }
        _dirty.Add(page);
        var uv = new RectF((float)x / page.Width, (float)y / page.Height, (float)w / page.Width, (float)h / page.Height);
        return new AtlasGlyph(page, uv, m);
    }

    private Texture Reserve(int w, int h, out int x, out int y)
    {
        if (w + Padding * 2 > PageSize || h + Padding * 2 > PageSize)
        {
            // A glyph bigger than a page (huge sizes) gets a page of its own.
            var own = NewPage(w + Padding * 2, h + Padding * 2);
            x = y = Padding;
            return own;
        }
        if (_pages.Count == 0 || _pages[^1].Width != PageSize)
            StartPage();
        if (_penX + w + Padding * 2 > PageSize)
        {
            _penX = 0;
            _penY += _rowHeight;
            _rowHeight = 0;
        }
        if (_penY + h + Padding * 2 > PageSize)
            StartPage();
        x = _penX + Padding;
        y = _penY + Padding;
        _penX += w + Padding * 2;
        _rowHeight = Math.Max(_rowHeight, h + Padding * 2);
        return _pages.FindLast(p => p.Width == PageSize)!;
    }

    private void StartPage()
    {
        NewPage(PageSize, PageSize);
        _penX = _penY = _rowHeight = 0;
    }

    private Texture NewPage(int width, int height)
    {
        var page = new Texture(new Bitmap(width, height), $"glyphs {_pages.Count}") { FilterMode = FilterMode.Bilinear };
        _pages.Add(page);
        return page;
    }
}
