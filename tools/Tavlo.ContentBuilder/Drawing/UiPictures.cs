using SkiaSharp;

namespace Tavlo.ContentBuilder.Drawing;

/// <summary>Interface pieces, drawn so that a 9-slice keeps their corners: panels, pills, veil, emblems, frames.</summary>
public static class UiPictures
{
    /// <summary>Parchment panel, radius 24, gold border; slice 40 px from each edge.</summary>
    public static byte[] Panel(bool dark) => Png.Draw(160, 160, c =>
        Shapes.Panel(c, new SKRect(12, 8, 148, 144), 24, 4, dark ? Palette.Mix(Palette.Indigo, SKColors.Black, 0.1f) : Palette.Parchment));

    /// <summary>A pill button; <paramref name="pressed"/> darkens it. Slice 56 px left and right.</summary>
    public static byte[] Pill(string kind, bool pressed) => Png.Draw(280, 128, c =>
    {
        var main = kind switch { "gold" => Palette.Gold, "teal" => Palette.Teal, _ => Palette.Grey };
        if (pressed) main = Palette.Darker(main, 0.18f);
        var rect = new SKRect(10, 8, 270, 112);
        using (var shadow = Shapes.Glow(SKColors.Black.WithAlpha(90), 6))
            c.DrawRoundRect(new SKRect(rect.Left, rect.Top + 8, rect.Right, rect.Bottom + 6), 52, 52, shadow);
        using (var fill = Shapes.Linear(new SKPoint(0, rect.Top), new SKPoint(0, rect.Bottom), Palette.Lighter(main, 0.35f), main, Palette.Darker(main, 0.2f)))
            c.DrawRoundRect(rect, 52, 52, fill);
        using (var gloss = Shapes.Fill(SKColors.White.WithAlpha(pressed ? (byte)30 : (byte)60)))
            c.DrawRoundRect(new SKRect(rect.Left + 18, rect.Top + 8, rect.Right - 18, rect.MidY - 4), 30, 30, gloss);
        using var edge = Shapes.Stroke(Palette.Darker(main, 0.45f), 3);
        c.DrawRoundRect(rect, 52, 52, edge);
    });

    /// <summary>The modal veil: 60 % indigo, stretched over the screen.</summary>
    public static byte[] Veil() => Png.Draw(16, 16, c => c.Clear(Palette.Indigo.WithAlpha(153)));

    public static byte[] Emblem(string type) => Png.Draw(128, 128, c => Shapes.Badge(c, type, 64, 62, 54));

    /// <summary>A rarity frame with a transparent middle, for icons and cards; slice 48 px.</summary>
    public static byte[] Frame(string rate) => Png.Draw(256, 256, c => ServantPictures.Frame(c, new SKRect(6, 6, 250, 250), rate));

    public static byte[] Star() => Png.Draw(64, 64, c =>
    {
        using var star = Shapes.Star(32, 33, 29, 12, 5);
        using (var fill = Shapes.Linear(new SKPoint(0, 4), new SKPoint(0, 62), Palette.GoldLight, Palette.Gold)) c.DrawPath(star, fill);
        using var edge = Shapes.Stroke(Palette.GoldDark, 3);
        c.DrawPath(star, edge);
    });

    /// <summary>The tap ripple: a soft gold ring.</summary>
    public static byte[] Ripple() => Png.Draw(256, 256, c =>
    {
        using var glow = Shapes.Glow(Palette.GoldLight.WithAlpha(200), 6);
        glow.Style = SKPaintStyle.Stroke; glow.StrokeWidth = 10;
        c.DrawCircle(128, 128, 110, glow);
        using var ring = Shapes.Stroke(SKColors.White.WithAlpha(230), 5);
        c.DrawCircle(128, 128, 110, ring);
    });

    /// <summary>The round stone thrown in the capture scene.</summary>
    public static byte[] Stone() => Png.Draw(128, 128, c =>
    {
        using (var fill = Shapes.Radial(new SKPoint(48, 44), 80, SKColor.Parse("#E8E4DA"), SKColor.Parse("#A39E93"), SKColor.Parse("#5F5A52")))
            c.DrawOval(new SKRect(14, 20, 114, 108), fill);
        using var edge = Shapes.Stroke(SKColor.Parse("#4A463F"), 4);
        c.DrawOval(new SKRect(14, 20, 114, 108), edge);
        Shapes.Sparkle(c, 44, 46, 12, SKColors.White);
    });

    /// <summary>A summoning circle tinted by rarity, seen from above.</summary>
    public static byte[] SummonCircle(string rate) => Png.Draw(512, 512, c =>
    {
        var (light, main, _) = Palette.RateTones(rate);
        using (var glow = Shapes.Radial(new SKPoint(256, 256), 250, light.WithAlpha(120), main.WithAlpha(40), main.WithAlpha(0)))
            c.DrawCircle(256, 256, 250, glow);
        ServantPictures.MagicCircle(c, 256, 256, 220, light.WithAlpha(230), 7);
        ServantPictures.MagicCircle(c, 256, 256, 120, main.WithAlpha(200), 4);
    });
}
