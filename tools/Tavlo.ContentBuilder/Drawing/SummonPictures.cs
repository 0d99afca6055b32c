/*
 * Turns a colour and a part name into one encoded picture of a summoning circle. Draw picks the
 * canvas size and the painter by part; the painter asks Tones for the colour's light, main and
 * dark shades and paints with them from back to front. Nothing is kept between calls, so the
 * pictures can be drawn in any order.
 */
using SkiaSharp;

namespace Tavlo.ContentBuilder.Drawing;

/// <summary>
/// The map markers' summoning circles in their four colours (gold, silver, copper, black), each a
/// set of four pictures that the marker layers: the circle on the ground, its inner glyph, a ring
/// of light and the sparks that rise from it.
/// </summary>
public static class SummonPictures
{
    public static readonly string[] Colours = ["gold", "silver", "copper", "black"];

    public static readonly string[] Parts = ["main", "circle", "line", "tubu"];

    /// <summary>
    /// A part outside the four throws, but an unknown colour does not: Tones gives it the shades of
    /// black.
    /// </summary>
    public static byte[] Draw(string colour, string part) => part switch
    {
        "main" => Png.Draw(512, 512, c => Ground(c, colour)),
        "circle" => Png.Draw(512, 512, c => Glyph(c, colour)),
        "line" => Png.Draw(512, 512, c => Ring(c, colour)),
        "tubu" => Png.Draw(64, 64, c => Spark(c, colour)),
        _ => throw new ArgumentOutOfRangeException(nameof(part), part, "Not a part of a summoning circle"),
    };

    private static (SKColor Light, SKColor Main, SKColor Dark) Tones(string colour) => colour switch
    {
        "gold" => Palette.RateTones("SSR"),
        "silver" => Palette.RateTones("R"),
        "copper" => Palette.RateTones("UC"),
        _ => Palette.RateTones("Ysmere"),
    };

    private static void Ground(SKCanvas c, string colour)
    {
        var (light, main, dark) = Tones(colour);
        // The outer stop has alpha 0, so the glow fades out at radius 252, inside the 256 px
        // half-width, and leaves no hard rim.
        using (var glow = Shapes.Radial(new SKPoint(256, 256), 252, light.WithAlpha(150), main.WithAlpha(70), main.WithAlpha(0)))
            c.DrawCircle(256, 256, 252, glow);
        using (var floor = Shapes.Fill(dark.WithAlpha(colour == "black" ? (byte)150 : (byte)70)))
            c.DrawCircle(256, 256, 214, floor);
        ServantPictures.MagicCircle(c, 256, 256, 226, light.WithAlpha(240), 8);
        // Runes between the two outer rings.
        using var rune = Shapes.Stroke(light.WithAlpha(220), 4);
        for (int i = 0; i < 12; i++)
        {
            // Twelve steps of 30°, turned by 0.13 rad (about 7.4°): rune 0 sits near (460, 283).
            float a = i * MathF.Tau / 12 + 0.13f;
            float x = 256 + 206 * MathF.Cos(a), y = 256 + 206 * MathF.Sin(a);
            c.DrawLine(x - 7, y - 7, x + 7, y + 7, rune);
            c.DrawLine(x, y - 9, x, y + 9, rune);
        }
    }

    private static void Glyph(SKCanvas c, string colour)
    {
        var (light, main, _) = Tones(colour);
        using var stroke = Shapes.Stroke(main.WithAlpha(230), 6);
        // With three points and an inner radius of half the outer one, the inner corners fall on
        // the straight edges (150 × cos 60° = 75), so this star is a plain triangle.
        using (var hex = Shapes.Star(256, 256, 150, 150 * 0.5f, 3))
            c.DrawPath(hex, stroke);
        using (var tri = Shapes.Star(256, 256, 150, 150 * 0.5f, 3, MathF.PI / 2))
            c.DrawPath(tri, stroke);
        using var inner = Shapes.Stroke(light.WithAlpha(240), 5);
        c.DrawCircle(256, 256, 64, inner);
        Shapes.Sparkle(c, 256, 256, 40, light);
    }

    private static void Ring(SKCanvas c, string colour)
    {
        var (light, main, _) = Tones(colour);
        using (var blur = Shapes.Glow(main.WithAlpha(200), 14))
        {
            // Stroke turns the blurred paint into a band 22 px wide, from radius 225 to 247; a
            // fill would light the whole disc.
            blur.Style = SKPaintStyle.Stroke;
            blur.StrokeWidth = 22;
            c.DrawCircle(256, 256, 236, blur);
        }
        using var line = Shapes.Stroke(light, 6);
        c.DrawCircle(256, 256, 236, line);
        using var dash = Shapes.Stroke(light.WithAlpha(200), 3);
        // A dash and its gap take 42 px and the circle is about 1131 px round, so 26 whole pairs
        // fit and the last gap shrinks to about 15 px.
        dash.PathEffect = SKPathEffect.CreateDash([24, 18], 0);
        c.DrawCircle(256, 256, 180, dash);
    }

    private static void Spark(SKCanvas c, string colour)
    {
        var (light, main, _) = Tones(colour);
        using (var halo = Shapes.Radial(new SKPoint(32, 32), 30, SKColors.White.WithAlpha(230), light.WithAlpha(160), main.WithAlpha(0)))
            c.DrawCircle(32, 32, 30, halo);
        Shapes.Sparkle(c, 32, 32, 20, SKColors.White);
    }
}
