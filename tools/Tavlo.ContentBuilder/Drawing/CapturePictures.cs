/*
 * Draws the pictures of the capture and card scenes in code, each as the bytes that Png.Draw
 * returns for a drawing callback. Jobs pairs paths with delegates, so enumerating it draws
 * nothing; a picture is made when its delegate is invoked. Inside a callback later shapes cover
 * earlier ones, so the order of the statements is the layering. CutInMaster and CutInBackground
 * make two layers for the same variant number, and both take their outline from BandPath so that
 * the layers line up. The class keeps no state of its own between calls.
 */
using SkiaSharp;

namespace Tavlo.ContentBuilder.Drawing;

/// <summary>
/// Pictures of the capture and card scenes: the street that stands in for the camera picture, the
/// hit flash, the servant's shadow, stone dust, the stone button, the capture banner, the card
/// scene's backdrop, light and blank card, and the six Master cut-ins with their backgrounds.
/// </summary>
public static class CapturePictures
{
    /// <summary>
    /// Six is two genders times three poses: CutInGender splits the range at 3, and the cut-in
    /// methods take variant % 3. Variant 4, for example, is the male Master in pose 1. Raising this
    /// number alone would repeat looks, since variant 6 would again be male in pose 0, the same
    /// Master picture as variant 3.
    /// </summary>
    public const int CutInVariants = 6;

    /// <summary>Every picture of the two scenes by its path under "Resources/".</summary>
    public static IEnumerable<(string Key, Func<byte[]> Draw)> Jobs(string images)
    {
        // The prefix is joined straight to the folder name, so it must bring its own separator:
        // "A/" gives "A/_Capture/street.png", while "A" gives "A_Capture/street.png".
        yield return (images + "_Capture/street.png", Street);
        yield return (images + "_Capture/hit.png", HitFlash);
        yield return (images + "_Capture/shadow.png", Shadow);
        yield return (images + "_Capture/dust.png", Dust);
        yield return (images + "_Capture/stone_button.png", () => StoneButton(pressed: false));
        yield return (images + "_Capture/stone_button_pressed.png", () => StoneButton(pressed: true));
        yield return (images + "_Capture/banner.png", CaptureBanner);
        yield return (images + "_Card/backdrop.png", CardBackdrop);
        yield return (images + "_Card/light.png", CardLight);
        yield return (images + "_Card/blank.png", CardBlank);
        for (int i = 0; i < CutInVariants; i++)
        {
            // The delegates run after the iterator has moved on, and a for loop has one shared
            // counter. Without this copy per pass, a delegate invoked after the loop would see 6
            // instead of its own number.
            int variant = i;
            yield return ($"{images}_CutIn/master_{variant}.png", () => CutInMaster(variant));
            yield return ($"{images}_CutIn/band_{variant}.png", () => CutInBackground(variant));
        }
    }

    /// <summary>Variants 0–2 show the female Master, 3–5 the male one.</summary>
    public static string CutInGender(int variant) => variant < 3 ? "female" : "male";

    /// <summary>A dusk street seen at eye level, where the servant stands until a live camera is there.</summary>
    public static byte[] Street() => Png.Draw(ScenePictures.ScreenWidth, ScenePictures.ScreenHeight, c =>
    {
        const int w = ScenePictures.ScreenWidth, h = ScenePictures.ScreenHeight;
        ScenePictures.Dusk(c, w, h, 31);
        ScenePictures.Town(c, w, 1080, 32);
        using (var road = Shapes.Linear(new SKPoint(0, 1080), new SKPoint(0, h), SKColor.Parse("#3A3358"), SKColor.Parse("#6B5A6E"), SKColor.Parse("#8C7468")))
        using (var path = new SKPath())
        {
            path.MoveTo(0, 1080); path.LineTo(w, 1080); path.LineTo(w, h); path.LineTo(0, h); path.Close();
            c.DrawPath(path, road);
        }
        // Cobbles that widen towards the viewer.
        using var seam = Shapes.Stroke(SKColors.Black.WithAlpha(45), 3);
        // Squaring t packs the rows near the horizon and spreads them towards the viewer: row 0
        // lies at 1090, row 13 exactly at the bottom edge h. The divisor 13 is the row count less
        // one and has to change with it.
        for (int row = 0; row < 14; row++)
        {
            float t = row / 13f, y = 1090 + t * t * (h - 1090);
            c.DrawLine(0, y, w, y, seam);
            float step = 60 + 160 * t;
            // Odd rows start half a step in, so the joints of neighbouring rows are staggered like
            // laid stones. The step grows from 60 pixels in the first row to 220 in the last.
            for (float x = (row % 2) * step / 2; x < w; x += step)
                c.DrawLine(x, y, x, y + 18 + 90 * t * t, seam);
        }
        using var lamp = Shapes.Radial(new SKPoint(160, 900), 260, Palette.GoldLight.WithAlpha(120), Palette.GoldLight.WithAlpha(0));
        c.DrawCircle(160, 900, 260, lamp);
        c.DrawCircle(w - 140, 940, 220, lamp);
    });

    /// <summary>A yellow burst with a white core, drawn additive-looking on transparent ground.</summary>
    public static byte[] HitFlash() => Png.Draw(256, 256, c =>
    {
        using (var glow = Shapes.Radial(new SKPoint(128, 128), 128, SKColor.Parse("#FFF7C0"), Palette.GoldLight.WithAlpha(200), Palette.Gold.WithAlpha(0)))
            c.DrawCircle(128, 128, 128, glow);
        using (var star = Shapes.Star(128, 128, 124, 40, 8))
        using (var fill = Shapes.Fill(SKColor.Parse("#FFE45C")))
            c.DrawPath(star, fill);
        // A turn of PI / 8 is half the 45 degrees between eight evenly spread points, which sets
        // the white points between the yellow ones instead of on top of them.
        using (var core = Shapes.Star(128, 128, 70, 26, 8, MathF.PI / 8))
        using (var white = Shapes.Fill(SKColors.White))
            c.DrawPath(core, white);
    });

    /// <summary>The soft oval shadow under the servant.</summary>
    public static byte[] Shadow() => Png.Draw(256, 96, c =>
    {
        using var shade = Shapes.Radial(new SKPoint(128, 48), 128, SKColors.Black.WithAlpha(120), SKColors.Black.WithAlpha(0));
        c.Save();
        // Squashing about the picture's centre turns the circle of radius 128 into an oval 48 high
        // on either side, which just fills the 96 pixels. The gradient is squashed with it, so the
        // fade still ends at the oval's rim.
        c.Scale(1, 96 / 256f, 128, 48);
        c.DrawCircle(128, 48, 128, shade);
        c.Restore();
    });

    /// <summary>A puff of grey dust for a stone that crumbles.</summary>
    public static byte[] Dust() => Png.Draw(128, 128, c =>
    {
        var rng = new Rng(5, 41);
        for (int i = 0; i < 9; i++)
        {
            // The three values are drawn from one generator in this order, so swapping them or
            // adding a draw changes the puffs that follow. Centres and radii keep a puff within
            // the left and right edges: 30 - 30 is 0 and 98 + 30 is 128.
            float x = rng.Float(30, 98), y = rng.Float(40, 100), r = rng.Float(14, 30);
            using var puff = Shapes.Radial(new SKPoint(x, y), r, SKColor.Parse("#D8D2C4").WithAlpha(170), SKColor.Parse("#D8D2C4").WithAlpha(0));
            c.DrawCircle(x, y, r, puff);
        }
    });

    /// <summary>The round stone button: a gold ring on indigo with the stone in it.</summary>
    public static byte[] StoneButton(bool pressed) => Png.Draw(320, 320, c =>
    {
        float shrink = pressed ? 0.94f : 1f;
        // Everything drawn after this shrinks about the centre while the canvas stays 320 square,
        // so the pressed picture can take the place of the other without shifting. The body's
        // radius goes from 140 to 131.6.
        c.Scale(shrink, shrink, 160, 160);
        using (var shadow = Shapes.Glow(SKColors.Black.WithAlpha(110), 14))
            c.DrawCircle(160, 170, 140, shadow);
        using (var body = Shapes.Radial(new SKPoint(130, 120), 170, Palette.Lighter(Palette.Indigo, 0.25f), Palette.Indigo))
            c.DrawCircle(160, 160, 140, body);
        // Radius 132 plus half the 14 pixel stroke reaches 139, one pixel inside the body's rim of
        // 140.
        using (var ring = Shapes.Stroke(pressed ? Palette.GoldDark : Palette.Gold, 14))
            c.DrawCircle(160, 160, 132, ring);
        using (var inner = Shapes.Stroke(Palette.GoldLight.WithAlpha(150), 3))
            c.DrawCircle(160, 160, 118, inner);
        using (var stone = Shapes.Radial(new SKPoint(140, 132), 90, SKColor.Parse("#ECE8DE"), SKColor.Parse("#A39E93"), SKColor.Parse("#5F5A52")))
            c.DrawOval(new SKRect(96, 104, 224, 214), stone);
        using (var edge = Shapes.Stroke(SKColor.Parse("#4A463F"), 5))
            c.DrawOval(new SKRect(96, 104, 224, 214), edge);
        Shapes.Sparkle(c, 136, 134, 16, SKColors.White);
        // The dimming comes last so that it darkens the ring, stone and sparkle too; it shares the
        // body's circle and scale, so it covers the button face exactly.
        if (pressed)
        {
            using var dim = Shapes.Fill(SKColors.Black.WithAlpha(50));
            c.DrawCircle(160, 160, 140, dim);
        }
    });

    /// <summary>The capture banner: a vermilion ribbon with the word of success and sparkles.</summary>
    public static byte[] CaptureBanner() => Png.Draw(1000, 360, c =>
    {
        using (var glow = Shapes.Radial(new SKPoint(500, 180), 480, Palette.GoldLight.WithAlpha(170), Palette.GoldLight.WithAlpha(0)))
            c.DrawCircle(500, 180, 480, glow);
        ScenePictures.Ribbon(c, new SKRect(70, 110, 930, 270), Palette.Vermilion);
        Shapes.Text(c, "捕獲成功！", 500, 228, 104, Palette.Parchment, 760, outline: Palette.GoldDark, outlineWidth: 10);
        var rng = new Rng(7, 43);
        for (int i = 0; i < 10; i++)
            Shapes.Sparkle(c, rng.Float(40, 960), rng.Float(20, 340), rng.Float(10, 26), i % 2 == 0 ? SKColors.White : Palette.GoldLight);
    });

    /// <summary>The card scene's backdrop: deep night with a faint magic circle.</summary>
    public static byte[] CardBackdrop() => Png.Draw(ScenePictures.ScreenWidth, ScenePictures.ScreenHeight, c =>
    {
        const int w = ScenePictures.ScreenWidth, h = ScenePictures.ScreenHeight;
        // The gradient and the magic circle below share the centre at 45 percent of the height;
        // move both together or the light no longer sits behind the circle.
        using (var sky = Shapes.Radial(new SKPoint(w / 2f, h * 0.45f), h * 0.7f, SKColor.Parse("#3A2F6E"), Palette.Indigo, Palette.Night))
            c.DrawRect(0, 0, w, h, sky);
        ServantPictures.MagicCircle(c, w / 2f, h * 0.45f, 470, Palette.Gold.WithAlpha(90), 4);
        var rng = new Rng(9, 45);
        using var star = Shapes.Fill(SKColors.White.WithAlpha(150));
        for (int i = 0; i < 140; i++)
            c.DrawCircle(rng.Float(0, w), rng.Float(0, h), rng.Float(1, 3), star);
    });

    /// <summary>Rays of gold light that turn behind the card.</summary>
    public static byte[] CardLight() => Png.Draw(1024, 1024, c =>
    {
        using (var core = Shapes.Radial(new SKPoint(512, 512), 512, Palette.GoldLight.WithAlpha(220), Palette.Gold.WithAlpha(90), Palette.Gold.WithAlpha(0)))
            c.DrawCircle(512, 512, 512, core);
        using var ray = Shapes.Fill(SKColors.White.WithAlpha(70));
        for (int i = 0; i < 16; i++)
        {
            // Sixteen rays stand 22.5 degrees apart and each is a quarter of that wide, 5.625
            // degrees, leaving gaps three times as wide as the rays.
            float a = i * MathF.Tau / 16, b = a + MathF.Tau / 64;
            using var path = new SKPath();
            path.MoveTo(512, 512);
            path.LineTo(512 + 520 * MathF.Cos(a), 512 + 520 * MathF.Sin(a));
            path.LineTo(512 + 520 * MathF.Cos(b), 512 + 520 * MathF.Sin(b));
            path.Close();
            c.DrawPath(path, ray);
        }
    });

    /// <summary>The card shown when a servant has no card picture: the back of a card with the seal.</summary>
    public static byte[] CardBlank() => Png.Draw(768, 1080, c =>
    {
        var rect = new SKRect(8, 8, 760, 1072);
        using (var back = Shapes.Linear(new SKPoint(0, 0), new SKPoint(0, 1080), Palette.Lighter(Palette.Indigo, 0.2f), Palette.Indigo, Palette.Night))
            c.DrawRoundRect(rect, 36, 36, back);
        ServantPictures.MagicCircle(c, 384, 540, 260, Palette.Gold.WithAlpha(200), 6);
        using var edge = Shapes.Stroke(Palette.Gold, 14);
        // The stroke is centred on its path, so 22 less half of 14 puts its outer side at 15,
        // leaving 7 pixels of the card's back, which starts at 8, visible around the gold.
        c.DrawRoundRect(new SKRect(22, 22, 746, 1058), 28, 28, edge);
    });

    /// <summary>Cut-in <paramref name="variant"/>: the Master's bust, turned and framed its own way, on transparent ground.</summary>
    public static byte[] CutInMaster(int variant) => Png.Draw(1080, 560, c =>
    {
        var look = ScenePictures.Master(CutInGender(variant));
        int pose = variant % 3;
        c.Save();
        // The clip is set before the figure's transforms, so the band stays in picture coordinates
        // and matches the background. Set after them, it would be moved, tilted and scaled along
        // with the figure.
        using (var band = BandPath())
            c.ClipPath(band, antialias: true);
        float x = pose switch { 0 => 330, 1 => 420, _ => 250 };
        float tilt = pose switch { 0 => 0, 1 => -6, _ => 5 };
        // Canvas transforms apply to the figure in reverse order of these calls: it is scaled,
        // then turned about (200, 400), then moved. Pose 1 is scaled by 1.85, tilted by -6 degrees
        // and moved by (420, -150).
        c.Translate(x, -170 + pose * 20);
        c.RotateDegrees(tilt, 200, 400);
        c.Scale(1.75f + pose * 0.1f);
        // The with expression changes a copy, giving pose 2 mouth 0 while the other poses keep the
        // mouth of the look.
        FigurePainter.Draw(c, look with { Mouth = pose == 2 ? 0 : look.Mouth, Variant = pose });
        c.Restore();
    });

    /// <summary>The slanted band behind cut-in <paramref name="variant"/>: its own colours and motion lines.</summary>
    public static byte[] CutInBackground(int variant) => Png.Draw(1080, 560, c =>
    {
        // Both genders use the same three colour sets; variants 3 to 5 then get a darker left end
        // and a lighter right end, with the middle colour unchanged.
        var (from, via, to) = (variant % 3) switch
        {
            0 => (Palette.Indigo, Palette.Mix(Palette.Indigo, Palette.Vermilion, 0.5f), Palette.Gold),
            1 => (Palette.Night, Palette.Teal, Palette.GoldLight),
            _ => (Palette.Indigo, Palette.Violet, Palette.Vermilion),
        };
        if (variant >= 3)
            (from, to) = (Palette.Darker(from, 0.2f), Palette.Lighter(to, 0.1f));
        using var band = BandPath();
        using (var fill = Shapes.Linear(new SKPoint(0, 0), new SKPoint(1080, 0), from, via, to))
            c.DrawPath(band, fill);
        c.Save();
        c.ClipPath(band, antialias: true);
        // The variant feeds the generator, so variants that share a colour set still get their own
        // arguments for lines and sparkles.
        var rng = new Rng(variant, 47);
        using var line = Shapes.Stroke(SKColors.White.WithAlpha(70), 4);
        for (int i = 0; i < 44; i++)
        {
            // Starts may lie left of the picture and ends right of it, so lines also run across
            // the side edges; the clip trims whatever leaves the band.
            float y = rng.Float(0, 560), x = rng.Float(-100, 900);
            c.DrawLine(x, y, x + rng.Float(120, 360), y - 40, line);
        }
        for (int i = 0; i < 6; i++)
            Shapes.Sparkle(c, rng.Float(40, 1040), rng.Float(60, 500), rng.Float(10, 22), SKColors.White);
        c.Restore();
        // The gold edges follow only after Restore, because the clip would cut away the outer half
        // of their 10 pixel stroke. Their end points repeat the corners in BandPath and must
        // change with them.
        using var edge = Shapes.Stroke(Palette.Gold, 10);
        c.DrawLine(0, 80, 1080, 0, edge);
        c.DrawLine(0, 560, 1080, 480, edge);
    });

    /// <summary>
    /// Builds the slanted outline shared by both cut-in layers, for a picture of 1080 by 560. It is
    /// 480 high at every x and rises by 80 from left to right. Each call returns a new path that
    /// the caller has to dispose.
    /// </summary>
    private static SKPath BandPath()
    {
        var band = new SKPath();
        band.MoveTo(0, 80); band.LineTo(1080, 0); band.LineTo(1080, 480); band.LineTo(0, 560); band.Close();
        return band;
    }
}
