using System.Buffers;
using System.Numerics;
using System.Text;

namespace Tavlo.Engine.Typography;

/// <summary>
/// A text measured and broken into lines for a box: explicit "\n", wrapping at spaces in Latin text
/// and between characters in Japanese text (with the line-start and line-end prohibitions), alignment,
/// line spacing, truncation and best fit. Positions are in reference pixels from the box's top-left.
/// </summary>
public sealed class TextLayout
{
    private readonly List<TextLayoutChar> _chars = [];
    private readonly List<TextLayoutLine> _lines = [];
    private readonly List<TextLayoutGlyph> _glyphs = [];

    private TextLayout(string text, TextSettings settings)
    {
        Text = text;
        Settings = settings;
    }

    public string Text { get; }

    public TextSettings Settings { get; }

    /// <summary>The size actually used (smaller than asked when best fit shrank it).</summary>
    public float FontSize { get; private set; }

    /// <summary>Every visible character, in text order (characters of truncated lines are left out).</summary>
    public IReadOnlyList<TextLayoutChar> Chars => _chars;

    public IReadOnlyList<TextLayoutLine> Lines => _lines;

    public IReadOnlyList<TextLayoutGlyph> Glyphs => _glyphs;

    /// <summary>The width of the widest line and the height of all visible lines.</summary>
    public Vector2 Size { get; private set; }

    /// <summary>True when lines were cut off at the bottom, or a line ran past the width.</summary>
    public bool Overflowed { get; private set; }

    public float LineHeight { get; private set; }

    public static TextLayout Build(string? text, TextSettings settings)
    {
        text ??= "";
        if (!settings.BestFit)
            return BuildAt(text, settings, settings.FontSize);
        int max = Math.Max(1, (int)MathF.Floor(settings.MaxSize));
        int min = Math.Clamp((int)MathF.Ceiling(settings.MinSize), 1, max);
        var best = BuildAt(text, settings, min);
        if (best.Overflowed)
            return best;
        int lo = min + 1, hi = max;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            var attempt = BuildAt(text, settings, mid);
            if (attempt.Overflowed)
            {
                hi = mid - 1;
            }
            else
            {
                best = attempt;
                lo = mid + 1;
            }
        }
        return best;
    }

    /// <summary>The size a text takes without a box (no wrapping): for preferred sizes.</summary>
    public static Vector2 Measure(string? text, FontFace face, float fontSize, float pixelScale = 1f, float lineSpacing = 1f)
        => Build(text, new TextSettings(face, fontSize, new Vector2(float.PositiveInfinity))
        {
            HorizontalOverflow = HorizontalWrapMode.Overflow,
            VerticalOverflow = VerticalWrapMode.Overflow,
            PixelScale = pixelScale,
            LineSpacing = lineSpacing,
        }).Size;

    /// <summary>The x of the caret before the character at UTF-16 index <paramref name="index"/> and its line (end of text: after the last character).</summary>
    public (float X, int Line) CaretPosition(int index)
    {
        foreach (var c in _chars)
        {
            if (c.Index >= index)
                return (c.X, c.Line);
        }
        if (_chars.Count == 0)
            return (_lines.Count > 0 ? _lines[0].X : AlignX(0), 0);
        var last = _chars[^1];
        if (Text.Length > last.Index && Text[last.Index] == '\n' && last.Line + 1 < _lines.Count)
            return (_lines[last.Line + 1].X, last.Line + 1);
        return (last.X + last.Advance, last.Line);
    }

    /// <summary>The UTF-16 index of the caret position nearest to <paramref name="point"/> (box coordinates).</summary>
    public int IndexAt(Vector2 point)
    {
        if (_lines.Count == 0)
            return 0;
        int line = 0;
        for (int i = 0; i < _lines.Count; i++)
        {
            if (point.Y >= _lines[i].Y)
                line = i;
        }
        var l = _lines[line];
        for (int i = l.FirstChar; i < l.FirstChar + l.CharCount; i++)
        {
            var c = _chars[i];
            if (Text[c.Index] == '\n')
                return c.Index;
            if (point.X < c.X + c.Advance / 2)
                return c.Index;
        }
        int end = l.FirstChar + l.CharCount;
        return end < _chars.Count ? _chars[end].Index : Text.Length;
    }

    private static TextLayout BuildAt(string text, TextSettings settings, float fontSize)
    {
        var layout = new TextLayout(text, settings) { FontSize = fontSize };
        layout.Run(fontSize);
        return layout;
    }

    private float AlignX(float lineWidth)
    {
        float box = Settings.BoxSize.X;
        if (float.IsInfinity(box))
            box = Size.X;
        return HorizontalPart() switch
        {
            1 => (box - lineWidth) / 2,
            2 => box - lineWidth,
            _ => 0,
        };
    }

    private int HorizontalPart() => (int)Settings.Alignment % 3;

    private int VerticalPart() => (int)Settings.Alignment / 3;

    private void Run(float fontSize)
    {
        float scale = Settings.PixelScale > 0 ? Settings.PixelScale : 1f;
        int pixelSize = Math.Max(1, (int)MathF.Round(fontSize * scale));
        var metrics = Settings.Face.GetMetrics(pixelSize);
        LineHeight = metrics.LineHeight / scale * Settings.LineSpacing;
        // Scratch from the shared pool: an animated label is laid out again every frame. A text has
        // no more code points than UTF-16 units, and no more lines than code points and one.
        var runeBuffer = ArrayPool<ShapedRune>.Shared.Rent(Text.Length);
        var lineBuffer = ArrayPool<(int Start, int End, float Width)>.Shared.Rent(Text.Length + 1);
        try
        {
            var runes = Shape(runeBuffer, pixelSize, scale);
            var lines = BreakLines(runes, lineBuffer);
            Place(runes, lines, pixelSize, scale, metrics.Ascent / scale);
        }
        finally
        {
            ArrayPool<ShapedRune>.Shared.Return(runeBuffer);
            ArrayPool<(int Start, int End, float Width)>.Shared.Return(lineBuffer);
        }
    }

    /// <summary>Code points with their advances; kerning only within a run of one paragraph.</summary>
    private ReadOnlySpan<ShapedRune> Shape(ShapedRune[] runes, int pixelSize, float scale)
    {
        var face = Settings.Face;
        int count = 0;
        int previousGlyph = -1;
        for (int i = 0; i < Text.Length;)
        {
            var status = Rune.DecodeFromUtf16(Text.AsSpan(i), out var rune, out int consumed);
            if (status != System.Buffers.OperationStatus.Done)
                rune = Rune.ReplacementChar;
            int cp = rune.Value;
            if (cp == '\r' && i + 1 < Text.Length && Text[i + 1] == '\n')
            {
                i += consumed;
                continue;
            }
            float advance = 0;
            int glyph = -1;
            if (cp != '\n' && cp != '\r')
            {
                glyph = face.GetGlyphId(cp == '\t' ? ' ' : cp);
                int adv = face.GetGlyphMetrics(glyph, pixelSize).Advance;
                if (previousGlyph >= 0)
                    adv += face.GetKerning(previousGlyph, glyph, pixelSize);
                advance = adv / scale;
                if (cp == '\t')
                    advance *= 4;
                previousGlyph = glyph;
            }
            else
            {
                previousGlyph = -1;
            }
            runes[count++] = new ShapedRune(i, consumed, cp, glyph, advance);
            i += consumed;
        }
        return runes.AsSpan(0, count);
    }

    /// <summary>Breaks into lines: [start, end) ranges of runes; newline runes close their line.</summary>
    private ReadOnlySpan<(int Start, int End, float Width)> BreakLines(ReadOnlySpan<ShapedRune> runes, (int Start, int End, float Width)[] lineRanges)
    {
        bool wrap = Settings.HorizontalOverflow == HorizontalWrapMode.Wrap && !float.IsInfinity(Settings.BoxSize.X);
        float maxWidth = Settings.BoxSize.X;
        int count = 0;
        int s = 0;
        while (s <= runes.Length)
        {
            int e = s;
            float width = 0, widthNoTrailing = 0;
            int lastBreak = -1;
            bool closedByNewline = false;
            while (e < runes.Length)
            {
                var r = runes[e];
                if (r.Cp == '\n' || r.Cp == '\r')
                {
                    closedByNewline = true;
                    e++;
                    break;
                }
                if (e > s && LineBreaking.CanBreakBetween(runes[e - 1].Cp, r.Cp))
                    lastBreak = e;
                float next = width + r.Advance;
                bool space = LineBreaking.IsSpace(r.Cp);
                if (wrap && !space && next > maxWidth + 0.01f && e > s)
                {
                    int cut = lastBreak > s ? lastBreak : e;
                    if (cut == e && LineBreaking.IsLineStartProhibited(r.Cp) && e - 1 > s)
                        cut = e - 1;
                    e = cut;
                    break;
                }
                width = next;
                if (!space)
                    widthNoTrailing = width;
                e++;
            }
            if (wrap && e < runes.Length && !closedByNewline)
                widthNoTrailing = Width(runes, s, e);
            lineRanges[count++] = (s, e, widthNoTrailing);
            if (e >= runes.Length && !closedByNewline)
                break;
            s = e;
            if (!closedByNewline)
            {
                while (s < runes.Length && LineBreaking.IsSpace(runes[s].Cp))
                    s++;
            }
            if (s == runes.Length && !closedByNewline)
                break;
        }
        return lineRanges.AsSpan(0, count);
    }

    /// <summary>Vertical placement and truncation, then the characters and glyphs of each visible line.</summary>
    private void Place(ReadOnlySpan<ShapedRune> runes, ReadOnlySpan<(int Start, int End, float Width)> lineRanges, int pixelSize, float scale, float ascent)
    {
        var face = Settings.Face;
        bool wrap = Settings.HorizontalOverflow == HorizontalWrapMode.Wrap && !float.IsInfinity(Settings.BoxSize.X);
        float maxWidth = Settings.BoxSize.X;
        float lineHeight = LineHeight;
        int visibleLines = lineRanges.Length;
        float boxHeight = Settings.BoxSize.Y;
        if (Settings.VerticalOverflow == VerticalWrapMode.Truncate && !float.IsInfinity(boxHeight))
        {
            visibleLines = Math.Min(lineRanges.Length, (int)MathF.Floor((boxHeight + 0.5f) / lineHeight));
            if (visibleLines < lineRanges.Length)
                Overflowed = true;
        }
        float widest = 0;
        for (int l = 0; l < visibleLines; l++)
            widest = MathF.Max(widest, lineRanges[l].Width);
        if (!wrap && !float.IsInfinity(maxWidth) && widest > maxWidth + 0.01f)
            Overflowed = true;
        float totalHeight = visibleLines * lineHeight;
        Size = new Vector2(widest, totalHeight);
        float top = float.IsInfinity(boxHeight) ? 0 : VerticalPart() switch
        {
            1 => (boxHeight - totalHeight) / 2,
            2 => boxHeight - totalHeight,
            _ => 0,
        };
        // Snap lines to device pixels so glyphs stay crisp.
        top = MathF.Round(top * scale) / scale;
        int visibleRunes = visibleLines > 0 ? lineRanges[visibleLines - 1].End : 0;
        _lines.Capacity = visibleLines;
        _chars.Capacity = visibleRunes;
        _glyphs.Capacity = visibleRunes;

        for (int l = 0; l < visibleLines; l++)
        {
            var (start, end, width) = lineRanges[l];
            float x = MathF.Round(AlignX(width) * scale) / scale;
            float y = top + l * lineHeight;
            float baseline = MathF.Round((y + ascent) * scale) / scale;
            int first = _chars.Count;
            float pen = x;
            for (int i = start; i < end; i++)
            {
                var r = runes[i];
                _chars.Add(new TextLayoutChar(r.Index, r.Length, pen, r.Advance, l));
                if (r.Glyph >= 0 && !LineBreaking.IsSpace(r.Cp))
                {
                    var gm = face.GetGlyphMetrics(r.Glyph, pixelSize);
                    if (gm.Width > 0 && gm.Height > 0)
                    {
                        float gx = MathF.Round(pen * scale) / scale + gm.X0 / scale;
                        var rect = new Graphics.RectF(gx, baseline + gm.Y0 / scale, gm.Width / scale, gm.Height / scale);
                        _glyphs.Add(new TextLayoutGlyph(face, r.Glyph, pixelSize, rect, _chars.Count - 1));
                    }
                }
                pen += r.Advance;
            }
            _lines.Add(new TextLayoutLine(first, _chars.Count - first, x, y, width, lineHeight, baseline));
        }
    }

    private static float Width(ReadOnlySpan<ShapedRune> runes, int start, int end)
    {
        float width = 0, noTrailing = 0;
        for (int i = start; i < end; i++)
        {
            width += runes[i].Advance;
            if (!LineBreaking.IsSpace(runes[i].Cp))
                noTrailing = width;
        }
        return noTrailing;
    }

    private readonly record struct ShapedRune(int Index, int Length, int Cp, int Glyph, float Advance);
}
