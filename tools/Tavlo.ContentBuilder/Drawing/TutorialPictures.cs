using SkiaSharp;
using Tavlo.ContentBuilder.Catalogue;

namespace Tavlo.ContentBuilder.Drawing;

/// <summary>
/// Tutorial and help page pictures (960 × 720) by motif. The pages' speaker is the guide Corin, so
/// Corin stands in a corner of every page; the Master stands in the other once a gender is chosen.
/// </summary>
public static class TutorialPictures
{
    public const int Width = 960, Height = 720;

    /// <summary>A page; <paramref name="gender"/> is the chosen Master's ("female", "male"), or null before the choice.</summary>
    public static byte[] Page(string motif, string? gender, IReadOnlyList<ServantRow> rows) => Png.Draw(Width, Height, c =>
    {
        var rect = new SKRect(0, 0, Width, Height);
        c.Save();
        Shapes.ClipRound(c, rect, 36);
        ScenePictures.Dusk(c, Width, Height, motif.Length * 7 + 3);
        var first = rows.First(r => r.Id == 1);
        switch (motif)
        {
            case "town":
                ScenePictures.Town(c, Width, 640, 5);
                break;
            case "servants":
                ScenePictures.Town(c, Width, 700, 6);
                for (int i = 0; i < 3; i++)
                    Figure(c, rows[i * 5 + 2], 170 + i * 310, 170, 0.62f);
                break;
            case "circle":
                ServantPictures.MagicCircle(c, Width / 2f, 380, 280, Palette.GoldLight.WithAlpha(220), 6);
                Sparkles(c, 14);
                break;
            case "corin":
                ServantPictures.MagicCircle(c, Width / 2f, 420, 250, Palette.Gold.WithAlpha(120), 4);
                c.Save(); c.Translate(Width / 2f - 200, 140); c.Scale(0.78f); ScenePictures.DrawCorin(c); c.Restore();
                break;
            case "map" or "tap":
                MiniMap(c, motif == "tap", rows);
                break;
            case "stone" or "hits":
                Figure(c, first, Width / 2f, 90, 0.7f);
                Stones(c, motif == "hits");
                break;
            case "servant":
                ServantPictures.MagicCircle(c, Width / 2f, 640, 260, Palette.Copper.WithAlpha(200), 5);
                Figure(c, first, Width / 2f, 60, 0.78f);
                break;
            case "card":
                Sparkles(c, 20);
                c.Save(); c.Translate(Width / 2f - 230, 40); c.Scale(460f / ServantPictures.CardWidth);
                using (var card = SKBitmap.Decode(ServantPictures.Card(first)))
                    c.DrawBitmap(card, 0, 0);
                c.Restore();
                break;
            case "list":
                for (int i = 0; i < 8; i++)
                {
                    var row = rows[i * 9 % rows.Count];
                    c.Save(); c.Translate(150 + i % 4 * 170, 150 + i / 4 * 190); c.Scale(0.6f);
                    if (i < 5) ServantPictures.DrawIcon(c, Look(row)); else ServantPictures.DrawEmptyIcon(c, Look(row));
                    c.Restore();
                }
                break;
            case "secret":
                c.Save(); c.Translate(Width / 2f - 160, 120); c.Scale(1.25f);
                ServantPictures.DrawEmptyIcon(c, Look(rows.First(r => r.Id == 163)));
                c.Restore();
                Sparkles(c, 16);
                break;
            case "camera":
                Phone(c, first);
                break;
            case "profile":
                Shapes.Panel(c, new SKRect(300, 90, 900, 630), 24, 5);
                Shapes.Lines(c, ["マスター", "Lv. 12", "仲間 58 / 159"], 600, 140, 44, Palette.Ink, bold: true);
                break;
            case "master" when gender is null:
                // The choice ahead: both Masters, neither preferred.
                ServantPictures.MagicCircle(c, Width / 2f, 600, 300, Palette.Gold.WithAlpha(120), 4);
                MasterFigure(c, "female", 170, 60, 0.8f);
                MasterFigure(c, "male", 470, 60, 0.8f);
                break;
        }
        if (gender is not null)
            MasterFigure(c, gender, 20, Height - 420, 0.5f);
        if (motif != "corin")
        {
            // The speaker of the text box below.
            c.Save();
            c.Translate(Width - 250, Height - 250);
            c.Scale(0.45f);
            ScenePictures.DrawCorin(c);
            c.Restore();
        }
        c.Restore();
        using var edge = Shapes.Stroke(Palette.Gold, 8);
        c.DrawRoundRect(new SKRect(4, 4, Width - 4, Height - 4), 34, 34, edge);
    });

    /// <summary>
    /// The tutorial background behind the page sets, one per gender: the town in the gender's tint.
    /// No figure: the page frame and the text box cover most of the screen, and the Master stands in the page.
    /// No moon either: it would stand beside the page's own.
    /// </summary>
    public static byte[] Background(string gender) => Png.Draw(ScenePictures.ScreenWidth, ScenePictures.ScreenHeight, c =>
    {
        ScenePictures.Dusk(c, ScenePictures.ScreenWidth, ScenePictures.ScreenHeight, gender == "female" ? 31 : 32, moon: false);
        ScenePictures.Town(c, ScenePictures.ScreenWidth, 1500, gender == "female" ? 33 : 34);
        using (var tint = Shapes.Fill((gender == "female" ? SKColor.Parse("#C8607A") : Palette.Teal).WithAlpha(40)))
            c.DrawRect(0, 0, ScenePictures.ScreenWidth, ScenePictures.ScreenHeight, tint);
    });

    private static void MasterFigure(SKCanvas c, string gender, float left, float top, float scale)
    {
        c.Save();
        c.Translate(left, top);
        c.Scale(scale);
        FigurePainter.Draw(c, ScenePictures.Master(gender));
        c.Restore();
    }

    private static ServantLook Look(ServantRow row) => ServantLook.For(row.Id, row.DisplayRate, row.Type);

    private static void Figure(SKCanvas c, ServantRow row, float cx, float top, float scale)
    {
        c.Save();
        c.Translate(cx - 200 * scale, top);
        c.Scale(scale);
        FigurePainter.Draw(c, Look(row));
        c.Restore();
    }

    private static void Sparkles(SKCanvas c, int count)
    {
        var rng = new Rng(count, 6);
        for (int i = 0; i < count; i++)
            Shapes.Sparkle(c, rng.Float(40, Width - 40), rng.Float(40, Height - 40), rng.Float(8, 20), Palette.GoldLight);
    }

    private static void MiniMap(SKCanvas c, bool tap, IReadOnlyList<ServantRow> rows)
    {
        using var ground = SKBitmap.Decode(MapPictures.Ground());
        c.Save();
        // A tilted view of the ground, as the map's camera sees it.
        var matrix = SKMatrix.CreateIdentity();
        matrix = matrix.PostConcat(SKMatrix.CreateScale(0.9f, 0.45f));
        matrix = matrix.PostConcat(SKMatrix.CreateTranslation(-400, 180));
        c.SetMatrix(matrix);
        c.DrawBitmap(ground, 0, 0);
        c.ResetMatrix();
        c.Restore();
        Figure(c, rows[3], 640, 150, 0.42f);
        if (tap)
        {
            using var ring = Shapes.Stroke(SKColors.White, 8);
            c.DrawCircle(640, 330, 90, ring);
            using var finger = Shapes.Fill(Palette.Parchment);
            c.DrawRoundRect(new SKRect(650, 360, 700, 470), 25, 25, finger);
        }
        using var route = Shapes.Stroke(Palette.GoldLight.WithAlpha(200), 8);
        route.PathEffect = SKPathEffect.CreateDash([20, 18], 0);
        c.DrawLine(330, 620, 600, 500, route);
    }

    private static void Stones(SKCanvas c, bool hits)
    {
        using var arc = Shapes.Stroke(SKColors.White.WithAlpha(160), 6);
        arc.PathEffect = SKPathEffect.CreateDash([14, 14], 0);
        c.DrawArc(new SKRect(420, 260, 900, 900), 200, 70, false, arc);
        using (var stone = Shapes.Radial(new SKPoint(560, 330), 40, SKColor.Parse("#E8E4DA"), SKColor.Parse("#7F7A70")))
            c.DrawCircle(570, 340, 30, stone);
        using (var button = Shapes.Linear(new SKPoint(0, 560), new SKPoint(0, 680), Palette.GoldLight, Palette.Gold))
            c.DrawCircle(800, 610, 70, button);
        Shapes.Text(c, "投げる", 800, 624, 36, Palette.Ink);
        if (hits)
            for (int i = 0; i < 6; i++)
            {
                using var pip = Shapes.Fill(i < 4 ? Palette.Gold : SKColors.White.WithAlpha(90));
                c.DrawCircle(360 + i * 60, 60, 20, pip);
            }
    }

    private static void Phone(SKCanvas c, ServantRow row)
    {
        var body = new SKRect(380, 40, 760, 690);
        using (var fill = Shapes.Fill(Palette.Ink)) c.DrawRoundRect(body, 40, 40, fill);
        var screen = new SKRect(398, 80, 742, 650);
        using (var sky = Shapes.Linear(new SKPoint(0, screen.Top), new SKPoint(0, screen.Bottom), SKColor.Parse("#9FD3F0"), SKColor.Parse("#E8F4D8")))
            c.DrawRect(screen, sky);
        c.Save(); c.ClipRect(screen);
        Figure(c, row, screen.MidX, 140, 0.6f);
        c.Restore();
        using var shutter = Shapes.Fill(SKColors.White);
        c.DrawCircle(screen.MidX, 610, 26, shutter);
    }
}
