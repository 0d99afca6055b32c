using SkiaSharp;

namespace Tavlo.ContentBuilder.Drawing;

/// <summary>Pictures of the scenes: title, the two Masters, the avatar frames, the ending character.</summary>
public static class ScenePictures
{
    public const int ScreenWidth = 1080, ScreenHeight = 1920;

    public static readonly string[] Genders = ["female", "male"];

    /// <summary>The subtitle under the title, on the title screen and in the opening movie alike.</summary>
    public const string TitleSubtitle = "〜 黄昏の町とサーヴァント 〜";

    /// <summary>The Master as a figure: no weapon, a traveller's coat, the town's colours.</summary>
    public static ServantLook Master(string gender) => gender == "female"
        ? ServantLook.For(1, "R", "Lisk") with
        {
            Skin = SKColor.Parse("#FBE2CF"), Hair = SKColor.Parse("#7A4A2E"), HairStyle = HairStyle.Long, Bangs = 0,
            Eyes = SKColor.Parse("#3FA7A0"), EyeShape = 0, Mouth = 1, Pose = 0, Broad = false, Lower = Lower.Skirt,
            Primary = SKColor.Parse("#2F3A6E"), Secondary = Palette.Parchment, Trim = Palette.Gold, Cape = true, Variant = 0, Unarmed = true,
        }
        : ServantLook.For(2, "R", "Velk") with
        {
            Skin = SKColor.Parse("#F6D6BE"), Hair = SKColor.Parse("#2B2F4F"), HairStyle = HairStyle.Spiky, Bangs = 1,
            Eyes = SKColor.Parse("#C8432B"), EyeShape = 1, Mouth = 0, Pose = 0, Broad = true, Lower = Lower.Pants,
            Primary = SKColor.Parse("#2F3A6E"), Secondary = Palette.Parchment, Trim = Palette.Gold, Cape = true, Variant = 0, Unarmed = true,
        };

    public static byte[] Title() => Png.Draw(ScreenWidth, ScreenHeight, c =>
    {
        Dusk(c, ScreenWidth, ScreenHeight, 11);
        ServantPictures.MagicCircle(c, ScreenWidth / 2f, 1160, 380, Palette.Gold.WithAlpha(170), 6);
        using (var glow = Shapes.Radial(new SKPoint(ScreenWidth / 2f, 1160), 480, Palette.GoldLight.WithAlpha(90), Palette.GoldLight.WithAlpha(0)))
            c.DrawCircle(ScreenWidth / 2f, 1160, 480, glow);
        Town(c, ScreenWidth, 1480, 12);
        var rng = new Rng(4, 2);
        for (int i = 0; i < 24; i++)
            Shapes.Sparkle(c, rng.Float(60, 1020), rng.Float(900, 1500), rng.Float(6, 16), Palette.GoldLight);
        Shapes.Text(c, "Tavlo", ScreenWidth / 2f, 520, 250, Palette.GoldLight, 900, outline: Palette.Darker(Palette.Indigo, 0.3f), outlineWidth: 26);
        using (var shine = Shapes.Linear(new SKPoint(0, 330), new SKPoint(0, 530), SKColors.White, Palette.Gold, Palette.GoldDark))
        using (var font = FontBook.Font(250))
            c.DrawText("Tavlo", ScreenWidth / 2f, 520, SKTextAlign.Center, font, shine);
        Ribbon(c, new SKRect(170, 580, 910, 690), Palette.Vermilion);
        Shapes.Text(c, TitleSubtitle, ScreenWidth / 2f, 654, 54, Palette.Parchment, 660);
    });

    /// <summary>A full Master figure for entry, profile and level-up.</summary>
    public static byte[] MasterFigure(string gender) => Png.Draw(720, 1440, c =>
    {
        c.Scale(1.8f);
        FigurePainter.Draw(c, Master(gender));
    });

    /// <summary>The Master's cut-in: a slanted band with the bust and speed lines.</summary>
    public static byte[] MasterCutIn(string gender) => Png.Draw(1080, 560, c =>
    {
        using (var band = new SKPath())
        {
            band.MoveTo(0, 80); band.LineTo(1080, 0); band.LineTo(1080, 480); band.LineTo(0, 560); band.Close();
            using var fill = Shapes.Linear(new SKPoint(0, 0), new SKPoint(1080, 0), Palette.Indigo, Palette.Mix(Palette.Indigo, Palette.Vermilion, 0.5f), Palette.Gold);
            c.DrawPath(band, fill);
            c.Save();
            c.ClipPath(band, antialias: true);
            var rng = new Rng(gender.Length, 8);
            using var line = Shapes.Stroke(SKColors.White.WithAlpha(70), 4);
            for (int i = 0; i < 40; i++)
            {
                float y = rng.Float(0, 560), x = rng.Float(0, 900);
                c.DrawLine(x, y, x + rng.Float(120, 360), y - 40, line);
            }
            c.Translate(330, -170);
            c.Scale(1.75f);
            FigurePainter.Draw(c, Master(gender));
            c.Restore();
            using var edge = Shapes.Stroke(Palette.Gold, 10);
            c.DrawLine(0, 80, 1080, 0, edge);
            c.DrawLine(0, 560, 1080, 480, edge);
        }
    });

    /// <summary>One frame of the chibi avatar: waiting frames bob, walking frames swing the legs.</summary>
    public static byte[] Avatar(string gender, bool walking, int frame, int frames) => Png.Draw(192, 192, c =>
    {
        float phase = frame / (float)frames * MathF.Tau;
        float bob = walking ? MathF.Abs(MathF.Sin(phase)) * -6 : MathF.Sin(phase) * 3;
        using (var shadow = Shapes.Fill(SKColors.Black.WithAlpha(60)))
            c.DrawOval(new SKRect(60, 170, 132, 186), shadow);
        c.Translate(96 - 200 * 0.225f, 6 + bob);
        c.Scale(0.225f);
        if (walking)
            c.RotateDegrees(MathF.Sin(phase) * 3, 200, 700);
        FigurePainter.Draw(c, Master(gender) with { Cape = false, Stride = walking ? MathF.Sin(phase) : 0 });
    });

    /// <summary>The ending character: a small round creature with a star on its brow.</summary>
    public static byte[] Corin() => Png.Draw(512, 512, DrawCorin);

    public static void DrawCorin(SKCanvas c)
    {
        var body = SKColor.Parse("#FFF3DC");
        var outline = SKColor.Parse("#8A5A3C");
        using (var shadow = Shapes.Fill(SKColors.Black.WithAlpha(50)))
            c.DrawOval(new SKRect(150, 448, 362, 484), shadow);
        foreach (int side in new[] { -1, 1 })
        {
            using var wing = new SKPath();
            wing.MoveTo(256 + side * 130, 250); wing.QuadTo(256 + side * 240, 170, 256 + side * 230, 300); wing.QuadTo(256 + side * 190, 320, 256 + side * 140, 310); wing.Close();
            using (var fill = Shapes.Fill(SKColor.Parse("#CFE9F5"))) c.DrawPath(wing, fill);
            using (var s = Shapes.Stroke(outline, 6)) c.DrawPath(wing, s);
            using var ear = new SKPath();
            ear.MoveTo(256 + side * 70, 120); ear.QuadTo(256 + side * 120, 30, 256 + side * 150, 60); ear.QuadTo(256 + side * 150, 130, 256 + side * 120, 160); ear.Close();
            using (var fill = Shapes.Fill(body)) c.DrawPath(ear, fill);
            using (var s = Shapes.Stroke(outline, 6)) c.DrawPath(ear, s);
            using var foot = Shapes.Fill(SKColor.Parse("#F2B46B"));
            c.DrawOval(new SKRect(256 + side * 70 - 40, 420, 256 + side * 70 + 40, 462), foot);
        }
        using (var fill = Shapes.Radial(new SKPoint(220, 200), 260, SKColors.White, body, SKColor.Parse("#F4D9B0")))
            c.DrawOval(new SKRect(106, 100, 406, 450), fill);
        using (var s = Shapes.Stroke(outline, 7))
            c.DrawOval(new SKRect(106, 100, 406, 450), s);
        using (var star = Shapes.Fill(Palette.Gold))
            c.DrawPath(Shapes.Star(256, 170, 30, 13, 5), star);
        foreach (int side in new[] { -1, 1 })
        {
            float x = 256 + side * 58;
            using (var eye = Shapes.Fill(Palette.Ink)) c.DrawOval(new SKRect(x - 22, 232, x + 22, 292), eye);
            using (var shine = Shapes.Fill(SKColors.White)) { c.DrawCircle(x - 7, 250, 9, shine); c.DrawCircle(x + 8, 276, 4, shine); }
            using var blush = Shapes.Glow(SKColor.Parse("#F28C9B").WithAlpha(150), 8);
            c.DrawOval(new SKRect(x + side * 24 - 26, 300, x + side * 24 + 26, 322), blush);
        }
        using var mouth = new SKPath();
        mouth.MoveTo(236, 310); mouth.QuadTo(256, 336, 276, 310);
        using (var s = Shapes.Stroke(outline, 6)) c.DrawPath(mouth, s);
    }

    /// <summary>The dusk sky: indigo above, warm near the horizon, stars and, unless a picture over it has its own, a moon.</summary>
    public static void Dusk(SKCanvas c, int width, int height, int seed, bool moon = true)
    {
        using (var sky = Shapes.Linear(new SKPoint(0, 0), new SKPoint(0, height),
            SKColor.Parse("#121533"), Palette.Indigo, SKColor.Parse("#4A3A78"), SKColor.Parse("#C8655A"), SKColor.Parse("#F0A65A")))
            c.DrawRect(0, 0, width, height, sky);
        var rng = new Rng(seed, 1);
        using var star = Shapes.Fill(SKColors.White.WithAlpha(200));
        for (int i = 0; i < 120; i++)
            c.DrawCircle(rng.Float(0, width), rng.Float(0, height * 0.5f), rng.Float(1, 3.2f) * width / 1080f, star);
        if (!moon)
            return;
        float mx = width * 0.8f, my = height * 0.1f, mr = width * 0.06f;
        using (var glow = Shapes.Radial(new SKPoint(mx, my), mr * 3, Palette.GoldLight.WithAlpha(110), Palette.GoldLight.WithAlpha(0)))
            c.DrawCircle(mx, my, mr * 3, glow);
        using (var disc = Shapes.Fill(SKColor.Parse("#FFF4D6")))
            c.DrawCircle(mx, my, mr, disc);
    }

    /// <summary>A row of houses, towers and a clock tower against the sky, windows lit.</summary>
    public static void Town(SKCanvas c, int width, float ground, int seed)
    {
        var rng = new Rng(seed, 3);
        using (var hills = Shapes.Fill(SKColor.Parse("#2A2550")))
        using (var path = new SKPath())
        {
            path.MoveTo(0, ground - 160);
            for (int x = 0; x <= width; x += width / 6)
                path.QuadTo(x + width / 12f, ground - 260 + rng.Float(0, 80), x + width / 6f, ground - 170 + rng.Float(0, 40));
            path.LineTo(width, ground + 600); path.LineTo(0, ground + 600); path.Close();
            c.DrawPath(path, hills);
        }
        var wall = SKColor.Parse("#1B1838");
        using var house = Shapes.Fill(wall);
        using var window = Shapes.Fill(Palette.GoldLight);
        using var windowGlow = Shapes.Glow(Palette.Gold.WithAlpha(160), 8);
        float x0 = -20;
        while (x0 < width)
        {
            float w = rng.Float(90, 170) * width / 1080f, h = rng.Float(140, 280) * width / 1080f;
            bool tower = rng.Chance(0.2f);
            if (tower) { w *= 0.6f; h *= 1.6f; }
            c.DrawRect(x0, ground - h, w, h + 600, house);
            using var roof = new SKPath();
            roof.MoveTo(x0 - 10, ground - h); roof.LineTo(x0 + w / 2, ground - h - (tower ? w * 1.2f : w * 0.55f)); roof.LineTo(x0 + w + 10, ground - h); roof.Close();
            c.DrawPath(roof, house);
            for (int i = 0; i < 3; i++)
            {
                if (!rng.Chance(0.6f)) continue;
                float wx = x0 + rng.Float(10, w - 30), wy = ground - h + rng.Float(20, h - 40);
                var rect = new SKRect(wx, wy, wx + 16 * width / 1080f, wy + 22 * width / 1080f);
                c.DrawRect(rect, windowGlow);
                c.DrawRect(rect, window);
            }
            x0 += w + rng.Float(-10, 20);
        }
        // The clock tower in the middle.
        float cx = width / 2f, tw = 110 * width / 1080f;
        c.DrawRect(cx - tw / 2, ground - 520 * width / 1080f, tw, 600 * width / 1080f, house);
        using (var spire = new SKPath())
        {
            spire.MoveTo(cx - tw / 2 - 14, ground - 520 * width / 1080f); spire.LineTo(cx, ground - 700 * width / 1080f); spire.LineTo(cx + tw / 2 + 14, ground - 520 * width / 1080f); spire.Close();
            c.DrawPath(spire, house);
        }
        float clockY = ground - 440 * width / 1080f;
        using (var face = Shapes.Fill(Palette.GoldLight)) c.DrawCircle(cx, clockY, tw * 0.34f, face);
        using (var hand = Shapes.Stroke(wall, 4)) { c.DrawLine(cx, clockY, cx, clockY - tw * 0.26f, hand); c.DrawLine(cx, clockY, cx + tw * 0.18f, clockY + 4, hand); }
    }

    public static void Ribbon(SKCanvas c, SKRect rect, SKColor color)
    {
        using (var tails = Shapes.Fill(Palette.Darker(color, 0.3f)))
        using (var path = new SKPath())
        {
            path.MoveTo(rect.Left - 50, rect.Top + 20); path.LineTo(rect.Left + 30, rect.Top + 20); path.LineTo(rect.Left + 30, rect.Bottom + 20);
            path.LineTo(rect.Left - 50, rect.Bottom + 20); path.LineTo(rect.Left - 20, rect.MidY + 20); path.Close();
            path.MoveTo(rect.Right + 50, rect.Top + 20); path.LineTo(rect.Right - 30, rect.Top + 20); path.LineTo(rect.Right - 30, rect.Bottom + 20);
            path.LineTo(rect.Right + 50, rect.Bottom + 20); path.LineTo(rect.Right + 20, rect.MidY + 20); path.Close();
            c.DrawPath(path, tails);
        }
        using (var fill = Shapes.Linear(new SKPoint(0, rect.Top), new SKPoint(0, rect.Bottom), Palette.Lighter(color, 0.15f), color, Palette.Darker(color, 0.2f)))
            c.DrawRoundRect(rect, 12, 12, fill);
        using var edge = Shapes.Stroke(Palette.Gold, 4);
        c.DrawLine(rect.Left + 10, rect.Top + 10, rect.Right - 10, rect.Top + 10, edge);
        c.DrawLine(rect.Left + 10, rect.Bottom - 10, rect.Right - 10, rect.Bottom - 10, edge);
    }
}
