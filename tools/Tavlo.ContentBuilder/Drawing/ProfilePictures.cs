using SkiaSharp;

namespace Tavlo.ContentBuilder.Drawing;

/// <summary>
/// Pictures of the Master profile: the card the labels and figures stand on, the level bar, and the
/// 2048 × 1024 background the shared picture is composed over.
/// </summary>
public static class ProfilePictures
{
    public const int CardWidth = 920, CardHeight = 1300;
    public const int ShareWidth = 2048, ShareHeight = 1024;

    /// <summary>The window where the two figures stand, in card pixels (the profile layout uses the same measures).</summary>
    private static readonly SKRect Window = new(44, 150, 876, 930);

    /// <summary>Resource paths under "_Images/" and how each picture is drawn.</summary>
    public static IEnumerable<(string Path, Func<byte[]> Draw)> Jobs =>
    [
        ("_Profile/card.png", Card),
        ("_Profile/share_bg.png", ShareBackground),
        ("_Profile/bar_back.png", BarBack),
        ("_Profile/bar_fill.png", BarFill),
    ];

    /// <summary>Parchment with a double gold border, a vermilion title ribbon, a dusk window for the figures and two name plates.</summary>
    public static byte[] Card() => Png.Draw(CardWidth, CardHeight, c =>
    {
        var card = new SKRect(10, 10, CardWidth - 10, CardHeight - 14);
        Shapes.Panel(c, card, 36, 8);
        using (var inner = Shapes.Stroke(Palette.GoldDark.WithAlpha(150), 3))
            c.DrawRoundRect(new SKRect(card.Left + 18, card.Top + 18, card.Right - 18, card.Bottom - 18), 24, 24, inner);
        foreach (var (x, y) in new[] { (card.Left + 34, card.Top + 34), (card.Right - 34, card.Top + 34), (card.Left + 34, card.Bottom - 34), (card.Right - 34, card.Bottom - 34) })
        {
            using var star = Shapes.Star(x, y, 14, 6, 4);
            using var gold = Shapes.Fill(Palette.Gold);
            c.DrawPath(star, gold);
        }

        c.Save();
        Shapes.ClipRound(c, Window, 22);
        c.Translate(Window.Left, Window.Top);
        ScenePictures.Dusk(c, (int)Window.Width, (int)Window.Height, 41);
        ServantPictures.MagicCircle(c, Window.Width / 2, Window.Height * 0.62f, Window.Width * 0.44f, Palette.Gold.WithAlpha(120), 5);
        using (var glow = Shapes.Radial(new SKPoint(Window.Width / 2, Window.Height * 0.62f), Window.Width * 0.5f, Palette.GoldLight.WithAlpha(80), Palette.GoldLight.WithAlpha(0)))
            c.DrawCircle(Window.Width / 2, Window.Height * 0.62f, Window.Width * 0.5f, glow);
        ScenePictures.Town(c, (int)Window.Width, Window.Height - 60, 42);
        c.Restore();
        using (var frame = Shapes.Stroke(Palette.Gold, 6))
            c.DrawRoundRect(Window, 22, 22, frame);

        ScenePictures.Ribbon(c, new SKRect(150, 40, CardWidth - 150, 124), Palette.Vermilion);
        // The plate for the name, and the smaller ones for the level and the bar.
        Plate(c, new SKRect(90, 960, CardWidth - 90, 1070));
        Plate(c, new SKRect(90, 1092, CardWidth - 90, 1250));
        var rng = new Rng(43, 1);
        for (int i = 0; i < 10; i++)
            Shapes.Sparkle(c, rng.Float(Window.Left + 30, Window.Right - 30), rng.Float(Window.Top + 20, Window.Top + 260), rng.Float(8, 16), Palette.GoldLight);
    });

    /// <summary>The empty track of the level bar; slice 16 px left and right.</summary>
    public static byte[] BarBack() => Png.Draw(96, 40, c =>
    {
        using var fill = Shapes.Linear(new SKPoint(0, 0), new SKPoint(0, 40), Palette.Darker(Palette.Indigo, 0.3f), Palette.Indigo);
        c.DrawRoundRect(new SKRect(2, 2, 94, 38), 18, 18, fill);
        using var edge = Shapes.Stroke(Palette.GoldDark, 3);
        c.DrawRoundRect(new SKRect(2, 2, 94, 38), 18, 18, edge);
    });

    /// <summary>The filled part of the level bar: warm gold with a gloss.</summary>
    public static byte[] BarFill() => Png.Draw(96, 40, c =>
    {
        using (var fill = Shapes.Linear(new SKPoint(0, 0), new SKPoint(0, 40), Palette.GoldLight, Palette.Gold, Palette.GoldDark))
            c.DrawRect(new SKRect(0, 6, 96, 34), fill);
        using var gloss = Shapes.Fill(SKColors.White.WithAlpha(70));
        c.DrawRect(new SKRect(0, 9, 96, 17), gloss);
    });

    /// <summary>
    /// The background of the shared picture: the town at dusk across the whole width, the title on
    /// the left and a summoning circle on the right, leaving the middle for the card.
    /// </summary>
    public static byte[] ShareBackground() => Png.Draw(ShareWidth, ShareHeight, c =>
    {
        ScenePictures.Dusk(c, ShareWidth, ShareHeight, 51);
        ServantPictures.MagicCircle(c, ShareWidth / 2f, ShareHeight * 0.55f, 470, Palette.Gold.WithAlpha(70), 6);
        // The town is drawn for a portrait screen's width; three narrower rows keep its houses in proportion.
        for (int i = 0; i < 3; i++)
        {
            c.Save();
            c.Translate(i * 700, 0);
            c.Scale(0.7f);
            ScenePictures.Town(c, 1080, (ShareHeight - 30) / 0.7f, 52 + i);
            c.Restore();
        }

        float left = 330, right = ShareWidth - 330;
        using (var glow = Shapes.Radial(new SKPoint(left, 430), 300, Palette.GoldLight.WithAlpha(90), Palette.GoldLight.WithAlpha(0)))
            c.DrawCircle(left, 430, 300, glow);
        Shapes.Text(c, "Tavlo", left, 470, 190, Palette.GoldLight, 560, outline: Palette.Darker(Palette.Indigo, 0.3f), outlineWidth: 20);
        ScenePictures.Ribbon(c, new SKRect(left - 230, 530, left + 230, 610), Palette.Vermilion);
        Shapes.Text(c, "黄昏の町のマスター", left, 584, 42, Palette.Parchment, 420);

        ServantPictures.MagicCircle(c, right, 400, 220, Palette.GoldLight.WithAlpha(190), 5);
        using (var glow = Shapes.Radial(new SKPoint(right, 400), 260, Palette.GoldLight.WithAlpha(110), Palette.GoldLight.WithAlpha(0)))
            c.DrawCircle(right, 400, 260, glow);
        Shapes.Text(c, "#TAVLO", right, 720, 84, Palette.Parchment, 520, outline: Palette.Indigo, outlineWidth: 10);
        var rng = new Rng(53, 1);
        for (int i = 0; i < 40; i++)
            Shapes.Sparkle(c, rng.Float(40, ShareWidth - 40), rng.Float(60, 760), rng.Float(8, 20), Palette.GoldLight);
    });

    private static void Plate(SKCanvas c, SKRect rect)
    {
        using (var fill = Shapes.Linear(new SKPoint(0, rect.Top), new SKPoint(0, rect.Bottom), Palette.Lighter(Palette.Parchment, 0.3f), Palette.Mix(Palette.Parchment, Palette.Gold, 0.18f)))
            c.DrawRoundRect(rect, 20, 20, fill);
        using var edge = Shapes.Stroke(Palette.Gold, 3);
        c.DrawRoundRect(rect, 20, 20, edge);
    }
}
