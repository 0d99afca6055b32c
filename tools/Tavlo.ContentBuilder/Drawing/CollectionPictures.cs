using SkiaSharp;

namespace Tavlo.ContentBuilder.Drawing;

/// <summary>
/// The pictures of the collection screens: the list's backdrop, the locked and unlocked secret
/// buttons with the glow behind an unlocked one, the favourite heart in its two states, and the
/// burst of light behind the level-up.
/// </summary>
public static class CollectionPictures
{
    public const int SecretSize = 256;

    /// <summary>The list's backdrop: the dusk sky with a faint magic circle low on the screen.</summary>
    public static byte[] ListBackground() => Png.Draw(ScenePictures.ScreenWidth, ScenePictures.ScreenHeight, c =>
    {
        ScenePictures.Dusk(c, ScenePictures.ScreenWidth, ScenePictures.ScreenHeight, 61);
        ServantPictures.MagicCircle(c, ScenePictures.ScreenWidth / 2f, ScenePictures.ScreenHeight * 0.72f, 620, Palette.GoldLight.WithAlpha(40), 5);
        using var dim = Shapes.Linear(new SKPoint(0, 0), new SKPoint(0, ScenePictures.ScreenHeight), Palette.Indigo.WithAlpha(60), Palette.Indigo.WithAlpha(170));
        c.DrawRect(0, 0, ScenePictures.ScreenWidth, ScenePictures.ScreenHeight, dim);
    });

    /// <summary>A secret not yet unlocked: a dark violet seal with a padlock.</summary>
    public static byte[] SecretLock() => Png.Draw(SecretSize, SecretSize, c =>
    {
        var rect = new SKRect(10, 10, 246, 246);
        using (var body = Shapes.Linear(new SKPoint(0, rect.Top), new SKPoint(0, rect.Bottom), SKColor.Parse("#2A2140"), Palette.Night))
            c.DrawRoundRect(rect, 30, 30, body);
        ServantPictures.MagicCircle(c, 128, 128, 92, Palette.Violet.WithAlpha(70), 3);
        ServantPictures.Frame(c, new SKRect(6, 6, 250, 250), "Ysmere", grey: true);
        Padlock(c, 128, 132, Palette.GreyDark, Palette.Grey);
    });

    /// <summary>An unlocked secret waiting to be claimed: a bright violet and gold seal with an open lock.</summary>
    public static byte[] SecretUnlock() => Png.Draw(SecretSize, SecretSize, c =>
    {
        var rect = new SKRect(10, 10, 246, 246);
        using (var body = Shapes.Radial(new SKPoint(128, 118), 170, SKColor.Parse("#E7D4FF"), Palette.Violet, SKColor.Parse("#3A1F66")))
            c.DrawRoundRect(rect, 30, 30, body);
        ServantPictures.MagicCircle(c, 128, 128, 96, Palette.GoldLight.WithAlpha(200), 4);
        ServantPictures.Frame(c, new SKRect(6, 6, 250, 250), "SSR");
        Padlock(c, 128, 140, Palette.Gold, Palette.GoldLight, open: true);
        Shapes.Sparkle(c, 62, 60, 18, SKColors.White);
        Shapes.Sparkle(c, 196, 84, 14, SKColors.White);
        Shapes.Sparkle(c, 184, 196, 12, Palette.GoldLight);
    });

    /// <summary>The glow behind an unlocked secret: soft violet and gold rays around a transparent middle.</summary>
    public static byte[] SecretGlow() => Png.Draw(SecretSize, SecretSize, c =>
    {
        using (var halo = Shapes.Radial(new SKPoint(128, 128), 128, Palette.GoldLight.WithAlpha(0), Palette.GoldLight.WithAlpha(0), Palette.Violet.WithAlpha(170), Palette.Violet.WithAlpha(0)))
            c.DrawCircle(128, 128, 128, halo);
        Rays(c, 128, 128, 60, 128, 12, Palette.GoldLight.WithAlpha(110));
    });

    /// <summary>The favourite button: a gold heart when this servant is the favourite, an outlined grey one when not.</summary>
    public static byte[] Favorite(bool on) => Png.Draw(160, 160, c =>
    {
        using (var disc = Shapes.Linear(new SKPoint(0, 8), new SKPoint(0, 152), on ? Palette.Lighter(Palette.Vermilion, 0.2f) : Palette.Parchment, on ? Palette.Darker(Palette.Vermilion, 0.2f) : SKColor.Parse("#E2D5B8")))
            c.DrawCircle(80, 80, 72, disc);
        using (var rim = Shapes.Stroke(on ? Palette.Gold : Palette.GreyDark, 6))
            c.DrawCircle(80, 80, 70, rim);
        using var heart = Heart(80, 84, 40);
        if (on)
        {
            using (var glow = Shapes.Glow(Palette.GoldLight.WithAlpha(180), 6))
                c.DrawPath(heart, glow);
            using (var fill = Shapes.Linear(new SKPoint(0, 50), new SKPoint(0, 124), Palette.GoldLight, Palette.Gold))
                c.DrawPath(heart, fill);
            Shapes.Sparkle(c, 112, 48, 12, SKColors.White);
        }
        using var edge = Shapes.Stroke(on ? Palette.GoldDark : Palette.GreyDark, 6);
        c.DrawPath(heart, edge);
    });

    /// <summary>The burst behind the level-up: gold rays from the middle fading outwards.</summary>
    public static byte[] LevelUpBurst() => Png.Draw(1024, 1024, c =>
    {
        using (var glow = Shapes.Radial(new SKPoint(512, 512), 512, Palette.GoldLight.WithAlpha(220), Palette.Gold.WithAlpha(90), Palette.Gold.WithAlpha(0)))
            c.DrawCircle(512, 512, 512, glow);
        Rays(c, 512, 512, 80, 512, 24, SKColors.White.WithAlpha(70));
        ServantPictures.MagicCircle(c, 512, 512, 300, SKColors.White.WithAlpha(120), 6);
        var rng = new Rng(9, 4);
        for (int i = 0; i < 18; i++)
            Shapes.Sparkle(c, rng.Float(120, 904), rng.Float(120, 904), rng.Float(10, 26), SKColors.White);
    });

    private static void Rays(SKCanvas c, float cx, float cy, float inner, float outer, int count, SKColor color)
    {
        using var paint = Shapes.Radial(new SKPoint(cx, cy), outer, color, color, color.WithAlpha(0));
        for (int i = 0; i < count; i++)
        {
            float a = i * MathF.Tau / count, half = MathF.PI / count * 0.45f;
            using var ray = new SKPath();
            ray.MoveTo(cx + MathF.Cos(a - half * 0.3f) * inner, cy + MathF.Sin(a - half * 0.3f) * inner);
            ray.LineTo(cx + MathF.Cos(a - half) * outer, cy + MathF.Sin(a - half) * outer);
            ray.LineTo(cx + MathF.Cos(a + half) * outer, cy + MathF.Sin(a + half) * outer);
            ray.LineTo(cx + MathF.Cos(a + half * 0.3f) * inner, cy + MathF.Sin(a + half * 0.3f) * inner);
            ray.Close();
            c.DrawPath(ray, paint);
        }
    }

    private static void Padlock(SKCanvas c, float cx, float cy, SKColor dark, SKColor light, bool open = false)
    {
        using (var shackle = Shapes.Stroke(dark, 14))
        {
            // Open, the shackle is lifted out of the body on its left and still held on its right.
            float lift = open ? 22 : 0;
            using var path = new SKPath();
            path.AddArc(new SKRect(cx - 30, cy - 78 - lift, cx + 30, cy - 18 - lift), 180, 180);
            c.DrawPath(path, shackle);
            c.DrawLine(cx + 30, cy - 48 - lift, cx + 30, cy - 20, shackle);
            if (!open)
                c.DrawLine(cx - 30, cy - 48, cx - 30, cy - 20, shackle);
        }
        var body = new SKRect(cx - 50, cy - 24, cx + 50, cy + 52);
        using (var fill = Shapes.Linear(new SKPoint(0, body.Top), new SKPoint(0, body.Bottom), light, dark))
            c.DrawRoundRect(body, 14, 14, fill);
        using (var edge = Shapes.Stroke(Palette.Darker(dark, 0.4f), 4))
            c.DrawRoundRect(body, 14, 14, edge);
        using var hole = Shapes.Fill(Palette.Darker(dark, 0.6f));
        c.DrawCircle(cx, cy + 8, 9, hole);
        c.DrawRect(cx - 4, cy + 10, 8, 22, hole);
    }

    private static SKPath Heart(float cx, float cy, float size)
    {
        var path = new SKPath();
        path.MoveTo(cx, cy + size * 0.95f);
        path.CubicTo(cx - size * 1.5f, cy - size * 0.1f, cx - size * 0.7f, cy - size * 1.25f, cx, cy - size * 0.45f);
        path.CubicTo(cx + size * 0.7f, cy - size * 1.25f, cx + size * 1.5f, cy - size * 0.1f, cx, cy + size * 0.95f);
        path.Close();
        return path;
    }
}
