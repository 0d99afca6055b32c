/*
 * Renders a servant's icon, empty icon, map figure, card and name plate, plus a default icon that
 * needs no servant. Each public picture method hands Png.Draw a canvas callback and returns its
 * bytes; all but the name plate and the default icon first derive a ServantLook from the row's id,
 * display rate and type, so the pictures agree with one another. The callbacks paint from back to
 * front: backdrop, figure, then frame, badge and tags. Clips and transforms are bracketed by Save
 * and Restore, and what must not be cut or scaled is drawn after the matching Restore.
 */
using SkiaSharp;
using Tavlo.ContentBuilder.Catalogue;

namespace Tavlo.ContentBuilder.Drawing;

/// <summary>The five pictures of a servant and the default icon.</summary>
public static class ServantPictures
{
    public const int IconSize = 256;
    public const int MapWidth = 384, MapHeight = 768;
    public const int CardWidth = 768, CardHeight = 1080;
    public const int PlateWidth = 640, PlateHeight = 128;

    public static byte[] Icon(ServantRow row) => Png.Draw(IconSize, IconSize, c => DrawIcon(c, ServantLook.For(row.Id, row.DisplayRate, row.Type)));

    public static byte[] EmptyIcon(ServantRow row) => Png.Draw(IconSize, IconSize, c => DrawEmptyIcon(c, ServantLook.For(row.Id, row.DisplayRate, row.Type)));

    public static byte[] Map(ServantRow row) => Png.Draw(MapWidth, MapHeight, c =>
    {
        // One factor, taken from the width, scales both axes so the figure keeps its proportions.
        // It must be set before the figure is drawn, as FigurePainter works in its own
        // coordinates.
        c.Scale(MapWidth / FigurePainter.Width);
        FigurePainter.Draw(c, ServantLook.For(row.Id, row.DisplayRate, row.Type));
    });

    public static byte[] Card(ServantRow row) => Png.Draw(CardWidth, CardHeight, c => DrawCard(c, row, ServantLook.For(row.Id, row.DisplayRate, row.Type)));

    public static byte[] NamePlate(ServantRow row) => Png.Draw(PlateWidth, PlateHeight, c => DrawPlate(c, row));

    /// <summary>The fallback icon: an empty frame with the town's magic circle.</summary>
    public static byte[] DefaultIcon() => Png.Draw(IconSize, IconSize, c =>
    {
        var rect = new SKRect(6, 6, IconSize - 6, IconSize - 6);
        using (var bg = Shapes.Linear(new SKPoint(0, 0), new SKPoint(0, IconSize), SKColor.Parse("#3A3F66"), Palette.Indigo))
            c.DrawRoundRect(rect, 28, 28, bg);
        MagicCircle(c, IconSize / 2f, IconSize / 2f, 86, Palette.Gold.WithAlpha(150), 3);
        Frame(c, rect, "C", grey: true);
    });

    public static void DrawIcon(SKCanvas c, ServantLook look)
    {
        // The inset of 6 is half of the frame's stroke width of 12. The stroke is centred on this
        // edge, so it reaches from 0 to 12 and just touches the picture's border.
        var rect = new SKRect(6, 6, IconSize - 6, IconSize - 6);
        c.Save();
        Shapes.ClipRound(c, rect, 28);
        Backdrop(c, rect, look);
        IconBust(c, look);
        // Drops both the clip and the transform left by IconBust. Without it the frame would lose
        // its outer half and the badge would land in the figure's coordinates.
        c.Restore();
        Frame(c, rect, look.Rate);
        Shapes.Badge(c, look.Type, IconSize - 40, IconSize - 40, 26);
        RateTag(c, look.Rate, 36, 34);
    }

    public static void DrawEmptyIcon(SKCanvas c, ServantLook look)
    {
        var rect = new SKRect(6, 6, IconSize - 6, IconSize - 6);
        using (var bg = Shapes.Linear(new SKPoint(0, 0), new SKPoint(0, IconSize), SKColor.Parse("#4A4C5C"), SKColor.Parse("#26273A")))
            c.DrawRoundRect(rect, 28, 28, bg);
        c.Save();
        Shapes.ClipRound(c, rect, 28);
        // The same bust as the icon, flattened into a dark silhouette.
        using (var layer = new SKPaint { ColorFilter = SKColorFilter.CreateBlendMode(SKColor.Parse("#15162A"), SKBlendMode.SrcIn) })
        {
            // The bust is first painted on a layer of its own. On Restore the SrcIn filter
            // replaces its colours with the dark one while keeping its alpha, so overlapping parts
            // merge into one shape instead of being tinted one by one.
            c.SaveLayer(layer);
            IconBust(c, look);
            c.Restore();
        }
        c.Restore();
        // Drawn after the layer and the clip are gone, so the question mark keeps its own colours
        // on top of the silhouette.
        Shapes.Text(c, "?", IconSize / 2f, 168, 120, Palette.Parchment.WithAlpha(210), outline: SKColor.Parse("#15162A"), outlineWidth: 10);
        Frame(c, rect, look.Rate, grey: true);
    }

    /// <summary>The bust as the icons frame it: scaled down, head and shoulders centred.</summary>
    private static void IconBust(SKCanvas c, ServantLook look)
    {
        // Puts the figure's point (200, 228) at (128, 132) in the icon: the shift is 128 - 140 =
        // -12 across and 132 - 159.6 = -27.6 down. The canvas is left shifted and scaled, so the
        // caller must save before and restore after.
        const float scale = 0.7f;
        c.Translate(IconSize / 2f - 200 * scale, 132 - 228 * scale);
        c.Scale(scale);
        FigurePainter.Draw(c, look);
    }

    private static void DrawCard(SKCanvas c, ServantRow row, ServantLook look)
    {
        var outer = new SKRect(0, 0, CardWidth, CardHeight);
        var (light, main, dark) = Palette.RateTones(look.Rate);
        // Fills the whole card with the metal gradient. The inner area, 26 pixels smaller on each
        // side, is painted over it, and what remains visible is the border.
        using (var edge = Shapes.Linear(new SKPoint(0, 0), new SKPoint(CardWidth, CardHeight), light, main, dark, main, light))
            c.DrawRoundRect(outer, 40, 40, edge);
        var inner = new SKRect(26, 26, CardWidth - 26, CardHeight - 26);
        c.Save();
        Shapes.ClipRound(c, inner, 26);
        Backdrop(c, inner, look);
        MagicCircle(c, CardWidth / 2f, 880, 300, main.WithAlpha(140), 5);
        // This inner pair of Save and Restore undoes only the figure's transform; the clip to the
        // inner area stays active for the name panel.
        c.Save();
        const float scale = 1.08f;
        // Centres the figure's x of 200 on the card: 384 - 216 = 168, with its top at 40.
        c.Translate(CardWidth / 2f - 200 * scale, 40);
        c.Scale(scale);
        FigurePainter.Draw(c, look);
        c.Restore();
        // Name panel over the lower part of the figure.
        var panel = new SKRect(48, 812, CardWidth - 48, CardHeight - 48);
        Shapes.Panel(c, panel, 24, 5, Palette.Parchment.WithAlpha(245));
        Shapes.Badge(c, look.Type, 112, 880, 46);
        using (var font = FontBook.Font(30))
        using (var ink = Shapes.Fill(Palette.Ink.WithAlpha(170)))
            c.DrawText(look.Type, 176, 862, SKTextAlign.Left, font, ink);
        FitLeft(c, row.Name, 176, 912, 52, CardWidth - 176 - 70, Palette.Ink);
        // Only the first line of the description is used. Split returns at least one element, so
        // an empty description gives an empty string, for which Wrap returns no lines.
        string line = row.DescriptionText.Split('\n')[0];
        // Wrap measures with the regular font at size 30, and Lines draws with the same; the two
        // must match or the lines could overrun. Two lines have their baselines at 978 and 1020,
        // which keeps them inside the panel that ends at 1032.
        Shapes.Lines(c, Wrap(line, 30, CardWidth - 160, 2), 80, 948, 30, Palette.Mix(Palette.Ink, Palette.Parchment, 0.2f));
        c.Restore();
        Stars(c, look.Rate, CardWidth / 2f, 70);
        RateTag(c, look.Rate, 100, 70, 1.6f);
        using var innerEdge = Shapes.Stroke(dark, 4);
        c.DrawRoundRect(inner, 26, 26, innerEdge);
        // Comes last because the sheen is blended over the finished card, panel and text included.
        if (look.Rate is "SSR" or "Ysmere" || look.Secret)
            Shimmer(c, outer, look);
    }

    private static void DrawPlate(SKCanvas c, ServantRow row)
    {
        var main = Palette.RateTones(row.DisplayRate).Main;
        var ribbon = row.DisplayRate == "Ysmere" ? SKColor.Parse("#2B1A44") : Palette.Vermilion;
        using (var tails = new SKPath())
        {
            // Each ribbon end is a block with a notch whose tip lies at y 73, midway between 30
            // and 116. The blocks reach 70 pixels inwards while the band starts at 40, so the band
            // drawn later hides the joint. The second shape mirrors the first through PlateWidth -
            // x.
            tails.MoveTo(0, 30); tails.LineTo(70, 30); tails.LineTo(70, 116); tails.LineTo(0, 116); tails.LineTo(26, 73); tails.Close();
            tails.MoveTo(PlateWidth, 30); tails.LineTo(PlateWidth - 70, 30); tails.LineTo(PlateWidth - 70, 116); tails.LineTo(PlateWidth, 116); tails.LineTo(PlateWidth - 26, 73); tails.Close();
            using var fill = Shapes.Fill(Palette.Darker(ribbon, 0.3f));
            c.DrawPath(tails, fill);
        }
        var band = new SKRect(40, 12, PlateWidth - 40, 104);
        using (var shadow = Shapes.Glow(SKColors.Black.WithAlpha(90), 6))
            c.DrawRoundRect(new SKRect(band.Left, band.Top + 6, band.Right, band.Bottom + 6), 14, 14, shadow);
        using (var fill = Shapes.Linear(new SKPoint(0, band.Top), new SKPoint(0, band.Bottom), Palette.Lighter(ribbon, 0.15f), ribbon, Palette.Darker(ribbon, 0.2f)))
            c.DrawRoundRect(band, 14, 14, fill);
        using (var edge = Shapes.Stroke(main, 4))
        {
            c.DrawLine(band.Left + 8, band.Top + 9, band.Right - 8, band.Top + 9, edge);
            c.DrawLine(band.Left + 8, band.Bottom - 9, band.Right - 8, band.Bottom - 9, edge);
        }
        // The text may take 500 pixels, the band's 560 less 60, before it is shrunk.
        Shapes.Text(c, row.Name, PlateWidth / 2f, 74, 48, Palette.Parchment, band.Width - 60, outline: Palette.Darker(ribbon, 0.5f), outlineWidth: 6);
    }

    /// <summary>The rarity's background: a sky gradient, rays for the top rarities, soft motes.</summary>
    public static void Backdrop(SKCanvas c, SKRect rect, ServantLook look)
    {
        // Callers must clip to their rounded area first: the rays are longer than the rectangle
        // and are not cut here.
        var (light, main, _) = Palette.RateTones(look.Rate);
        var top = look.Special ? SKColor.Parse("#140C22") : Palette.Mix(Palette.Indigo, Palette.ClassColor(look.Type), 0.3f);
        var bottom = look.Special ? SKColor.Parse("#3A1F63") : Palette.Mix(Palette.Indigo, main, look.Rate is "SSR" or "SR" ? 0.55f : 0.35f);
        using (var bg = Shapes.Linear(new SKPoint(0, rect.Top), new SKPoint(0, rect.Bottom), top, bottom))
            c.DrawRect(rect, bg);
        float cx = rect.MidX, cy = rect.Top + rect.Height * 0.42f;
        // Secret servants get rays whatever their rate. An SSR has 16 and the others 12, and those
        // of an SR are fainter.
        if (look.Rate is "SSR" or "SR" or "Ysmere" || look.Secret)
        {
            int rays = look.Rate == "SSR" ? 16 : 12;
            using var ray = Shapes.Fill(light.WithAlpha(look.Rate == "SR" ? (byte)28 : (byte)44));
            float r = rect.Height * 1.2f;
            for (int i = 0; i < rays; i++)
            {
                // Each ray fills 45% of its slot and leaves the rest as a gap: with 12 rays a slot
                // is 30 degrees and the wedge 13.5.
                float a0 = i * MathF.Tau / rays, a1 = a0 + MathF.Tau / rays * 0.45f;
                using var wedge = new SKPath();
                wedge.MoveTo(cx, cy);
                wedge.LineTo(cx + r * MathF.Cos(a0), cy + r * MathF.Sin(a0));
                wedge.LineTo(cx + r * MathF.Cos(a1), cy + r * MathF.Sin(a1));
                wedge.Close();
                c.DrawPath(wedge, ray);
            }
        }
        using (var halo = Shapes.Radial(new SKPoint(cx, cy), rect.Width * 0.55f, light.WithAlpha(110), light.WithAlpha(0)))
            c.DrawRect(rect, halo);
        // A separate generator keeps the motes independent of how many draws ServantLook.For
        // makes. Their radius grows with the width relative to 256, so they look alike on the icon
        // and on the larger card.
        var rng = new Rng(look.Id, 5);
        using var mote = Shapes.Fill(light.WithAlpha(120));
        for (int i = 0; i < 18; i++)
            c.DrawCircle(rng.Float(rect.Left, rect.Right), rng.Float(rect.Top, rect.Bottom), rng.Float(1.5f, 4.5f) * rect.Width / 256f, mote);
    }

    /// <summary>A rarity frame: metal gradient, inner bevel, corner studs.</summary>
    public static void Frame(SKCanvas c, SKRect rect, string rate, bool grey = false)
    {
        // With grey set, the rate is ignored, both for the tones here and for the violet glow
        // below.
        var (light, main, dark) = grey ? (Palette.Grey, Palette.GreyDark, SKColor.Parse("#3A3B46")) : Palette.RateTones(rate);
        using (var outer = new SKPaint
        {
            IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 12,
            Shader = SKShader.CreateLinearGradient(new SKPoint(rect.Left, rect.Top), new SKPoint(rect.Right, rect.Bottom), [light, main, dark, main, light], null, SKShaderTileMode.Clamp),
        })
            c.DrawRoundRect(rect, 28, 28, outer);
        // SKRect is a value type, so shrinking this copy leaves rect as it was for the glow. The
        // line lies 7 pixels inside the edge and is 2.5 wide, so it slightly overlaps the frame's
        // inner rim, which ends at 6.
        var inner = rect; inner.Inflate(-7, -7);
        using (var line = Shapes.Stroke(Palette.Darker(dark, 0.3f), 2.5f))
            c.DrawRoundRect(inner, 22, 22, line);
        if (!grey && rate == "Ysmere")
        {
            using var glow = Shapes.Glow(Palette.Violet.WithAlpha(200), 6);
            // Glow returns a filling paint. Switching it to a stroke limits the blur to the
            // outline; otherwise it would cover the picture inside.
            glow.Style = SKPaintStyle.Stroke; glow.StrokeWidth = 6;
            c.DrawRoundRect(rect, 28, 28, glow);
        }
    }

    private static void RateTag(SKCanvas c, string rate, float cx, float cy, float scale = 1f)
    {
        var (light, main, dark) = Palette.RateTones(rate);

        // The pill widens with the text: 40 for "R", 50 for "SR" and 62 for "SSR", times the
        // scale. "Ysmere" also takes 62 but shows a sparkle instead of letters. Using half the
        // height as corner radius makes the ends round.
        float w = (rate.Length >= 3 ? 62 : rate.Length == 2 ? 50 : 40) * scale, h = 30 * scale;
        var rect = new SKRect(cx - w / 2, cy - h / 2, cx + w / 2, cy + h / 2);
        using (var fill = Shapes.Linear(new SKPoint(0, rect.Top), new SKPoint(0, rect.Bottom), light, main, dark))
            c.DrawRoundRect(rect, h / 2, h / 2, fill);
        using (var edge = Shapes.Stroke(Palette.Darker(dark, 0.4f), 2 * scale))
            c.DrawRoundRect(rect, h / 2, h / 2, edge);
        if (rate == "Ysmere")
            Shapes.Sparkle(c, cx, cy, 13 * scale, SKColors.White);
        else
            Shapes.Text(c, rate, cx, cy + 9 * scale, 26 * scale, Palette.Ink, w - 8);
    }

    private static void Stars(SKCanvas c, string rate, float cx, float cy)
    {
        int n = Palette.Stars(rate);
        var (light, main, dark) = Palette.RateTones(rate);
        // A rate without stars gets one large sparkle in their place.
        if (n == 0)
        {
            Shapes.Sparkle(c, cx, cy, 34, SKColor.Parse("#E7D4FF"));
            return;
        }
        const float gap = 56;
        // Centres the row for odd and even counts alike. Five stars around 384 start at 384 - 112
        // = 272 and end at 496.
        float x0 = cx - (n - 1) * gap / 2;
        for (int i = 0; i < n; i++)
        {
            using var star = Shapes.Star(x0 + i * gap, cy, 26, 11, 5);
            using (var fill = Shapes.Linear(new SKPoint(0, cy - 26), new SKPoint(0, cy + 26), light, main))
                c.DrawPath(star, fill);
            using var edge = Shapes.Stroke(Palette.Darker(dark, 0.3f), 3);
            c.DrawPath(star, edge);
        }
    }

    private static void Shimmer(SKCanvas c, SKRect rect, ServantLook look)
    {
        var color = look.Special ? Palette.Violet : SKColors.White;
        // The stops confine the sheen to the middle 30% of a slanted gradient, and clamping
        // carries the transparent ends over the rest. Screen blending can only lighten, so dark
        // text below is never darkened further.
        using var sheen = new SKPaint
        {
            IsAntialias = true, BlendMode = SKBlendMode.Screen,
            Shader = SKShader.CreateLinearGradient(new SKPoint(rect.Left, rect.Top + rect.Height * 0.2f), new SKPoint(rect.Right, rect.Top + rect.Height * 0.45f),
                [color.WithAlpha(0), color.WithAlpha(70), color.WithAlpha(0)], [0.35f, 0.5f, 0.65f], SKShaderTileMode.Clamp),
        };
        c.DrawRoundRect(rect, 40, 40, sheen);
        // The seed differs from those of the look and the motes, so the sparkles can change
        // without disturbing either. They stay within the top 200 pixels.
        var rng = new Rng(look.Id, 33);
        for (int i = 0; i < 6; i++)
            Shapes.Sparkle(c, rng.Float(30, rect.Right - 30), rng.Float(30, 200), rng.Float(10, 20), look.Special ? SKColor.Parse("#E7D4FF") : SKColors.White);
    }

    /// <summary>Concentric rings with runes: the town's summoning circle.</summary>
    public static void MagicCircle(SKCanvas c, float cx, float cy, float r, SKColor color, float width)
    {
        using var stroke = Shapes.Stroke(color, width);
        c.DrawCircle(cx, cy, r, stroke);
        c.DrawCircle(cx, cy, r * 0.86f, stroke);
        c.DrawCircle(cx, cy, r * 0.42f, stroke);
        // The star's tips lie on the second ring and its inner corners on the smallest one,
        // because it reuses their radii.
        using (var star = Shapes.Star(cx, cy, r * 0.86f, r * 0.42f, 6))
            c.DrawPath(star, stroke);
        using var rune = Shapes.Fill(color);
        // The 24 dots run midway between the two outer rings, at 0.93 of the radius. Every third
        // is larger: with a width of 5 the radii are 7 and 4.
        for (int i = 0; i < 24; i++)
        {
            float a = i * MathF.Tau / 24;
            c.DrawCircle(cx + r * 0.93f * MathF.Cos(a), cy + r * 0.93f * MathF.Sin(a), width * (i % 3 == 0 ? 1.4f : 0.8f), rune);
        }
    }

    /// <summary>Breaks Japanese text into at most <paramref name="maxLines"/> lines; the last one ends in "…" when cut.</summary>
    public static List<string> Wrap(string text, float size, float maxWidth, int maxLines)
    {
        // Fills lines greedily, character by character, since the text need not contain spaces.
        // Empty text gives an empty list. For other text maxLines must be at least 1, because the
        // cut below edits the last line.
        using var font = FontBook.Font(size, bold: false);
        var lines = new List<string>();
        int start = 0;
        while (start < text.Length && lines.Count < maxLines)
        {
            // Taking one character without measuring it guarantees progress, even if that
            // character alone is wider than maxWidth.
            int end = start + 1;
            while (end < text.Length && font.MeasureText(text[start..(end + 1)]) <= maxWidth)
                end++;
            // Never start a line with closing punctuation.
            if (end < text.Length && "。、）」！？".Contains(text[end]) && end - start > 1)
                end--;
            lines.Add(text[start..end]);
            start = end;
        }
        // Text left over means it was cut. The last line gives up characters until the ellipsis
        // fits too, but keeps at least one.
        if (start < text.Length)
        {
            string last = lines[^1];
            while (last.Length > 1 && font.MeasureText(last + "…") > maxWidth)
                last = last[..^1];
            lines[^1] = last + "…";
        }
        return lines;
    }

    private static void FitLeft(SKCanvas c, string text, float x, float baseline, float size, float maxWidth, SKColor color, bool bold = true)
    {
        using var font = FontBook.Font(size, bold);
        float w = font.MeasureText(text);
        // Text width grows in proportion to font size, so a name measuring 1044 at size 52 with
        // 522 available is drawn at 26. Narrower text keeps its size, and empty text never reaches
        // the division.
        if (w > maxWidth) font.Size = size * maxWidth / w;
        using var paint = Shapes.Fill(color);
        c.DrawText(text, x, baseline, SKTextAlign.Left, font, paint);
    }
}
