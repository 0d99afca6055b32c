/*
 * Holds the shared colours and turns class and rarity codes into colours, tones and star counts. A
 * code that is not known gives grey tones or zero stars, not an exception. Darker and Lighter both
 * go through Mix, so its rounding and range apply to them as well.
 */
using SkiaSharp;

namespace Tavlo.ContentBuilder.Drawing;

/// <summary>The colours of the art direction: the base palette, rarities and classes.</summary>
public static class Palette
{
    public static readonly SKColor Indigo = SKColor.Parse("#1E2347");
    public static readonly SKColor Parchment = SKColor.Parse("#F4E9D2");
    public static readonly SKColor Gold = SKColor.Parse("#D9A441");
    public static readonly SKColor Vermilion = SKColor.Parse("#C8432B");
    public static readonly SKColor Teal = SKColor.Parse("#3FA7A0");
    public static readonly SKColor Ink = SKColor.Parse("#1B1D33");
    public static readonly SKColor GoldLight = SKColor.Parse("#F6D98A");
    public static readonly SKColor GoldDark = SKColor.Parse("#9A6B1E");
    public static readonly SKColor Silver = SKColor.Parse("#C9CFD8");
    public static readonly SKColor SilverDark = SKColor.Parse("#7C8696");
    public static readonly SKColor Copper = SKColor.Parse("#C07A4A");
    public static readonly SKColor CopperDark = SKColor.Parse("#7A4526");
    public static readonly SKColor Violet = SKColor.Parse("#8E4FE0");
    public static readonly SKColor Night = SKColor.Parse("#0E0B16");
    public static readonly SKColor Grey = SKColor.Parse("#9A9CA8");
    public static readonly SKColor GreyDark = SKColor.Parse("#5E606E");

    /// <summary>
    /// These are the keys of ClassColor; a name added only here would be drawn in Grey.
    /// </summary>
    public static readonly string[] Classes = ["Velk", "Orrim", "Tasse", "Brune", "Quill", "Sorrel", "Harrow", "Lisk", "Morrow", "Pell"];

    /// <summary>
    /// The first five run from five stars down to one. "Ysmere" stands outside that scale, but has
    /// its own tones in RateTones.
    /// </summary>
    public static readonly string[] Rates = ["SSR", "SR", "R", "UC", "C", "Ysmere"];

    /// <summary>The class's own colour (emblems, icon corners, costume base).</summary>
    public static SKColor ClassColor(string type) => type switch
    {
        "Velk" => SKColor.Parse("#C8432B"),
        "Orrim" => SKColor.Parse("#3F9E5A"),
        "Tasse" => SKColor.Parse("#2F6FB5"),
        "Brune" => SKColor.Parse("#9A6234"),
        "Quill" => SKColor.Parse("#7B4FC4"),
        "Sorrel" => SKColor.Parse("#3A3F58"),
        "Harrow" => SKColor.Parse("#D9772B"),
        "Lisk" => SKColor.Parse("#E3C25B"),
        "Morrow" => SKColor.Parse("#5BB7D8"),
        "Pell" => SKColor.Parse("#D6608F"),
        _ => Grey,
    };

    /// <summary>Light, main and dark tone of a rarity: the frame and the summoning circle.</summary>
    public static (SKColor Light, SKColor Main, SKColor Dark) RateTones(string rate) => rate switch
    {
        "SSR" => (SKColor.Parse("#FFF1B8"), Gold, GoldDark),
        "SR" => (GoldLight, SKColor.Parse("#C99638"), GoldDark),
        "R" => (SKColors.White, Silver, SilverDark),
        "UC" => (SKColor.Parse("#F0B98F"), Copper, CopperDark),
        "C" => (SKColor.Parse("#E2A27A"), SKColor.Parse("#A86A40"), SKColor.Parse("#6A3C22")),
        "Ysmere" => (SKColor.Parse("#D9B8FF"), Violet, Night),
        _ => (SKColors.White, Grey, GreyDark),
    };

    /// <summary>
    /// "Ysmere" falls to the default, so a result of 0 does not tell it apart from an unknown code.
    /// </summary>
    public static int Stars(string rate) => rate switch { "SSR" => 5, "SR" => 4, "R" => 3, "UC" => 2, "C" => 1, _ => 0 };

    /// <summary>
    /// Blends each channel separately, alpha included: t 0 gives a, t 1 gives b. The cast cuts off
    /// the fraction, so halfway from 200 to 255 is 227.5 and becomes 227. Keep t within 0 to 1,
    /// because the cast does not clamp a channel that leaves the byte range.
    /// </summary>
    public static SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)(a.Red + (b.Red - a.Red) * t), (byte)(a.Green + (b.Green - a.Green) * t),
        (byte)(a.Blue + (b.Blue - a.Blue) * t), (byte)(a.Alpha + (b.Alpha - a.Alpha) * t));

    /// <summary>
    /// Black takes over the alpha of c, so Mix finds no difference there and the transparency stays
    /// as it was; opaque black would make a translucent colour more solid.
    /// </summary>
    public static SKColor Darker(SKColor c, float t = 0.35f) => Mix(c, SKColors.Black.WithAlpha(c.Alpha), t);

    /// <summary>
    /// With t 0.15 a channel of 100 becomes 100 + 155 * 0.15 = 123.25, stored as 123.
    /// </summary>
    public static SKColor Lighter(SKColor c, float t = 0.35f) => Mix(c, SKColors.White.WithAlpha(c.Alpha), t);
}
