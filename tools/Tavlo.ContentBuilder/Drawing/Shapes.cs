/*
 * Supplies the paints, paths and composite pieces from which the pictures are assembled. The paint
 * helpers, Star and Emblem return new Skia objects that the caller must dispose; the other methods
 * draw straight onto the canvas or clip it. Sparkle builds on Star, and Badge places an Emblem,
 * which is defined in unit coordinates, over shaded discs. No state is kept between calls, but
 * ClipRound leaves its clip on the canvas until the caller restores it.
 */
using SkiaSharp;

namespace Tavlo.ContentBuilder.Drawing;

/// <summary>Shared drawing pieces: paints, stars, sparkles, emblems, fitted text.</summary>
public static class Shapes
{
    public static SKPaint Fill(SKColor color) => new() { Color = color, IsAntialias = true, Style = SKPaintStyle.Fill };

    public static SKPaint Stroke(SKColor color, float width) => new()
    {
        Color = color, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width,
        StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round,
    };

    /// <summary>
    /// Passing null for the positions spaces the colours evenly between the two points; clamping
    /// extends the end colours beyond them. Radial works the same way from the centre outwards.
    /// </summary>
    public static SKPaint Linear(SKPoint from, SKPoint to, params SKColor[] colors) => new()
    {
        IsAntialias = true, Shader = SKShader.CreateLinearGradient(from, to, colors, null, SKShaderTileMode.Clamp),
    };

    public static SKPaint Radial(SKPoint centre, float radius, params SKColor[] colors) => new()
    {
        IsAntialias = true, Shader = SKShader.CreateRadialGradient(centre, radius, colors, null, SKShaderTileMode.Clamp),
    };

    public static SKPaint Glow(SKColor color, float blur) => new()
    {
        Color = color, IsAntialias = true, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur),
    };

    /// <summary>A star of <paramref name="points"/> tips around (cx, cy).</summary>
    public static SKPath Star(float cx, float cy, float outer, float inner, int points, float rotation = -MathF.PI / 2)
    {
        var path = new SKPath();
        // Corners alternate between the outer and inner radius, so a five-pointed star has ten
        // corners 36 degrees apart. With y growing downwards, the default rotation of -90 degrees
        // puts the first tip at the top.
        for (int i = 0; i < points * 2; i++)
        {
            float r = i % 2 == 0 ? outer : inner;
            float a = rotation + i * MathF.PI / points;
            var p = new SKPoint(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
            if (i == 0) path.MoveTo(p); else path.LineTo(p);
        }
        path.Close();
        return path;
    }

    /// <summary>A four-pointed glint.</summary>
    /// <summary>Clips what follows to a rounded rectangle with smooth edges.</summary>
    public static void ClipRound(SKCanvas canvas, SKRect rect, float radius)
    {
        // The clip is intersected with the one already set and stays in force, so call Save before
        // this and Restore when done.
        using var clip = new SKPath();
        clip.AddRoundRect(rect, radius, radius);
        canvas.ClipPath(clip, antialias: true);
    }

    /// <summary>
    /// A star with a very narrow waist, 0.18 of its size, gives the thin rays. The blurred disc
    /// beneath has half the colour's alpha, so a translucent sparkle also gets a weaker glow.
    /// </summary>
    public static void Sparkle(SKCanvas canvas, float cx, float cy, float size, SKColor color)
    {
        using var path = Star(cx, cy, size, size * 0.18f, 4);
        using var glow = Glow(color.WithAlpha((byte)(color.Alpha / 2)), size * 0.4f);
        canvas.DrawCircle(cx, cy, size * 0.35f, glow);
        using var paint = Fill(color);
        canvas.DrawPath(path, paint);
    }

    /// <summary>The geometric sign of a class, centred on the origin with radius 1.</summary>
    public static SKPath Emblem(string type)
    {
        // Coordinates are relative to the origin with negative y at the top; Badge scales them to
        // pixels. The caller owns the returned path.
        var path = new SKPath();
        switch (type)
        {
            case "Velk":
                path.MoveTo(0, -1f); path.LineTo(0.22f, -0.1f); path.LineTo(0.6f, -0.1f); path.LineTo(0.6f, 0.12f);
                path.LineTo(0.16f, 0.12f); path.LineTo(0.16f, 0.95f); path.LineTo(-0.16f, 0.95f); path.LineTo(-0.16f, 0.12f);
                path.LineTo(-0.6f, 0.12f); path.LineTo(-0.6f, -0.1f); path.LineTo(-0.22f, -0.1f); path.Close();
                break;
            case "Orrim":
                path.AddCircle(0, 0, 0.9f);
                // The opposite direction cuts a hole under the default winding fill. At radius 0.5
                // the outer and middle circles cancel to 0, so it is empty; at 0.2 the third
                // circle brings the count back to 1, leaving a filled dot.
                path.AddCircle(0, 0, 0.62f, SKPathDirection.CounterClockwise);
                path.AddCircle(0, 0, 0.3f);
                break;
            case "Tasse":
                path.MoveTo(0, -1f); path.LineTo(0.55f, 0); path.LineTo(0, 1f); path.LineTo(-0.55f, 0); path.Close();
                break;
            case "Brune":
                // Sweeps 240 degrees from the lower left over the top to the lower right, leaving
                // the bottom open.
                path.AddArc(new SKRect(-0.85f, -0.85f, 0.85f, 0.85f), 150, 240);
                path.LineTo(0.35f * MathF.Cos(30 * MathF.PI / 180), 0.35f * MathF.Sin(30 * MathF.PI / 180) + 0.02f);
                // Runs back along the smaller radius, from 30 to 150 degrees. Passing false joins
                // it to the current contour instead of starting a new one, so Close completes a
                // thick open ring.
                path.ArcTo(new SKRect(-0.4f, -0.4f, 0.4f, 0.4f), 30, -240, false);
                path.Close();
                break;
            case "Quill":
                // A five-pointed star reaches 1 upwards but only about 0.81 downwards; the shift
                // of 0.05 balances it better in the badge.
                path.AddPath(Star(0, 0.05f, 1f, 0.42f, 5));
                break;
            case "Sorrel":
                path.AddCircle(0, 0, 0.9f);
                path.AddCircle(0.38f, -0.22f, 0.72f, SKPathDirection.CounterClockwise);
                // Even-odd filling leaves the area covered by both circles empty and fills what
                // just one of them covers.
                path.FillType = SKPathFillType.EvenOdd;
                break;
            case "Harrow":
                path.MoveTo(-0.8f, 0.85f); path.LineTo(-0.6f, -0.45f); path.LineTo(-0.25f, 0.05f); path.LineTo(0, -0.95f);
                path.LineTo(0.25f, 0.05f); path.LineTo(0.6f, -0.45f); path.LineTo(0.8f, 0.85f); path.Close();
                break;
            case "Lisk":
                // Six corners 60 degrees apart, the first at the top, make an upright hexagon of
                // radius 0.92.
                for (int i = 0; i < 6; i++)
                {
                    float a = -MathF.PI / 2 + i * MathF.PI / 3;
                    if (i == 0) path.MoveTo(0.92f * MathF.Cos(a), 0.92f * MathF.Sin(a)); else path.LineTo(0.92f * MathF.Cos(a), 0.92f * MathF.Sin(a));
                }
                path.Close();
                path.AddRect(new SKRect(-0.12f, -0.55f, 0.12f, 0.55f), SKPathDirection.CounterClockwise);
                path.AddRect(new SKRect(-0.4f, -0.25f, 0.4f, -0.03f), SKPathDirection.CounterClockwise);
                path.FillType = SKPathFillType.EvenOdd;
                break;
            case "Morrow":
                path.AddPath(Star(0, 0, 1f, 0.55f, 6));
                break;
            case "Pell":
                path.MoveTo(0, 0.9f);
                // The first curve goes from the bottom tip up the left side to the notch at (0,
                // -0.4). The second mirrors it, with its control points in reverse order, back to
                // the tip.
                path.CubicTo(-1.1f, 0.1f, -0.85f, -0.95f, 0, -0.4f);
                path.CubicTo(0.85f, -0.95f, 1.1f, 0.1f, 0, 0.9f);
                path.Close();
                break;
            default:
                // A type without a sign of its own still gets a visible plain disc.
                path.AddCircle(0, 0, 0.8f);
                break;
        }
        return path;
    }

    /// <summary>A round badge with the class colour, a gold rim and the white sign.</summary>
    public static void Badge(SKCanvas canvas, string type, float cx, float cy, float radius)
    {
        var color = Palette.ClassColor(type);
        using (var shadow = Glow(SKColors.Black.WithAlpha(90), radius * 0.15f))
            canvas.DrawCircle(cx, cy + radius * 0.08f, radius, shadow);
        // The gold disc is drawn at full radius and the body at 0.84 of it, so the rim is the part
        // left uncovered: about 4 pixels at radius 26.
        using (var rim = Linear(new SKPoint(cx, cy - radius), new SKPoint(cx, cy + radius), Palette.GoldLight, Palette.Gold, Palette.GoldDark))
            canvas.DrawCircle(cx, cy, radius, rim);
        using (var body = Radial(new SKPoint(cx - radius * 0.3f, cy - radius * 0.3f), radius * 1.2f, Palette.Lighter(color, 0.3f), Palette.Darker(color, 0.25f)))
            canvas.DrawCircle(cx, cy, radius * 0.84f, body);
        using var sign = Emblem(type);
        canvas.Save();
        // Moving before scaling makes the unit-sized sign grow around the badge's centre. At
        // radius 26 its unit length becomes 14.3 pixels, well inside the body's 21.8.
        canvas.Translate(cx, cy);
        canvas.Scale(radius * 0.55f);
        using (var fill = Fill(SKColors.White))
            canvas.DrawPath(sign, fill);
        canvas.Restore();
    }

    /// <summary>Draws centred text, shrunk to fit <paramref name="maxWidth"/>.</summary>
    public static void Text(SKCanvas canvas, string text, float cx, float baseline, float size, SKColor color,
        float maxWidth = float.MaxValue, bool bold = true, SKColor? outline = null, float outlineWidth = 0)
    {
        using var font = FontBook.Font(size, bold);
        float width = font.MeasureText(text);
        // The size shrinks in proportion to the excess: 800 wide at size 48 with 500 allowed gives
        // 30. The outline is not part of the measurement and does not shrink, so leave room for it
        // in maxWidth.
        if (width > maxWidth)
            font.Size = size * maxWidth / width;
        // The outline goes first because a stroke is centred on the letter's edge. The fill then
        // covers its inner half, so an outlineWidth of 6 shows about 3 pixels around the letters.
        if (outline is { } o)
        {
            using var stroke = Stroke(o, outlineWidth);
            canvas.DrawText(text, cx, baseline, SKTextAlign.Center, font, stroke);
        }
        using var paint = Fill(color);
        canvas.DrawText(text, cx, baseline, SKTextAlign.Center, font, paint);
    }

    /// <summary>Left-aligned lines with the art direction's 1.4 spacing.</summary>
    public static void Lines(SKCanvas canvas, IEnumerable<string> lines, float x, float top, float size, SKColor color, bool bold = false)
    {
        using var font = FontBook.Font(size, bold);
        using var paint = Fill(color);
        // DrawText expects a baseline, so the first one lies a full font size below top. At size
        // 30 the following ones come 42 pixels apart.
        float y = top + size;
        foreach (string line in lines)
        {
            canvas.DrawText(line, x, y, SKTextAlign.Left, font, paint);
            y += size * 1.4f;
        }
    }

    /// <summary>A rounded panel of parchment with a gold border and a soft shadow.</summary>
    public static void Panel(SKCanvas canvas, SKRect rect, float radius, float border, SKColor? fill = null)
    {
        using (var shadow = Glow(SKColors.Black.WithAlpha(80), radius * 0.4f))
        {
            // Works on a copy of the value type, so only the shadow moves down and the panel
            // itself stays in place.
            var r = rect; r.Offset(0, radius * 0.25f);
            canvas.DrawRoundRect(r, radius, radius, shadow);
        }
        using (var body = Fill(fill ?? Palette.Parchment))
            canvas.DrawRoundRect(rect, radius, radius, body);
        // A stroke spreads to both sides of its path, so insetting by half the border keeps it
        // within rect. The radius shrinks by the same amount to keep the corners parallel: a
        // border of 5 and radius of 24 give 2.5 and 21.5.
        var inner = rect; inner.Inflate(-border / 2, -border / 2);
        using var edge = Stroke(Palette.Gold, border);
        canvas.DrawRoundRect(inner, radius - border / 2, radius - border / 2, edge);
    }
}
