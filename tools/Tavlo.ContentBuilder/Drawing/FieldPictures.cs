using SkiaSharp;

namespace Tavlo.ContentBuilder.Drawing;

/// <summary>
/// The country around the town: meadow with tufts, flowers, bushes and the odd tree, drawn so that
/// it tiles without seams, and the soft rim that lets the town's ground fade into it.
/// </summary>
public static class FieldPictures
{
    public const int Size = 1024;

    public static readonly SKColor Meadow = SKColor.Parse("#7FB463");

    public static byte[] Fields() => Png.Draw(Size, Size, c =>
    {
        var rng = new Rng(1024, 7);
        c.Clear(Meadow);
        using (var light = Shapes.Fill(SKColor.Parse("#93C472").WithAlpha(90)))
            Wrapped(rng, 60, () => (rng.Float(60, 140), 0f), (x, y, r, _) => c.DrawCircle(x, y, r, light));
        using (var tuft = Shapes.Fill(SKColor.Parse("#5E9A4C").WithAlpha(120)))
            Wrapped(rng, 500, () => (rng.Float(3, 9), 0f), (x, y, r, _) => c.DrawCircle(x, y, r, tuft));
        var petals = new[] { "#F4E9D2", "#F2C14E", "#E58FA5" }.Select(SKColor.Parse).ToArray();
        Wrapped(rng, 160, () => (rng.Float(2.5f, 4.5f), rng.Int(0, petals.Length)), (x, y, r, k) =>
        {
            using var flower = Shapes.Fill(petals[(int)k]);
            c.DrawCircle(x, y, r, flower);
        });
        Wrapped(rng, 26, () => (rng.Float(20, 38), 0f), (x, y, r, _) =>
        {
            using (var shadow = Shapes.Fill(SKColors.Black.WithAlpha(50))) c.DrawCircle(x + 8, y + 10, r, shadow);
            using var crown = Shapes.Radial(new SKPoint(x - r * 0.3f, y - r * 0.3f), r * 1.3f, SKColor.Parse("#9ED27A"), SKColor.Parse("#4E8E3E"), SKColor.Parse("#2F6A2E"));
            c.DrawCircle(x, y, r, crown);
        });
    });

    /// <summary>Fades the edges of a square ground of <paramref name="size"/> pixels into the meadow.</summary>
    public static void FadeEdges(SKCanvas c, int size, float width = 180)
    {
        var solid = Meadow;
        var clear = Meadow.WithAlpha(0);
        using (var top = Shapes.Linear(new SKPoint(0, 0), new SKPoint(0, width), solid, clear)) c.DrawRect(0, 0, size, width, top);
        using (var bottom = Shapes.Linear(new SKPoint(0, size), new SKPoint(0, size - width), solid, clear)) c.DrawRect(0, size - width, size, width, bottom);
        using (var left = Shapes.Linear(new SKPoint(0, 0), new SKPoint(width, 0), solid, clear)) c.DrawRect(0, 0, width, size, left);
        using (var right = Shapes.Linear(new SKPoint(size, 0), new SKPoint(size - width, 0), solid, clear)) c.DrawRect(size - width, 0, width, size, right);
    }

    /// <summary>Draws <paramref name="count"/> things at random places, repeated across the edges so the picture tiles.</summary>
    private static void Wrapped(Rng rng, int count, Func<(float Radius, float Kind)> pick, Action<float, float, float, float> draw)
    {
        for (int i = 0; i < count; i++)
        {
            float x = rng.Float(0, Size), y = rng.Float(0, Size);
            var (r, kind) = pick();
            for (int dx = -1; dx <= 1; dx++)
            {
                for (int dy = -1; dy <= 1; dy++)
                {
                    float px = x + dx * Size, py = y + dy * Size;
                    if (px + r * 2 > 0 && px - r * 2 < Size && py + r * 2 > 0 && py - r * 2 < Size)
                        draw(px, py, r, kind);
                }
            }
        }
    }
}
