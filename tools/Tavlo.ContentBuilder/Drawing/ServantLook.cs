/*
 * Turns a servant's id, rate and type into one immutable set of drawing choices: colours, hair,
 * clothes, pose and extras. For seeds a generator with the id, varies the class colour, lets
 * ClassShapes limit the hair and clothes that may be picked, and builds the record from these.
 * Special and secret servants then get fixed colours and extras through a modified copy. The
 * random traits come from a single generator, so the order of the draws is part of the result.
 */
using SkiaSharp;

namespace Tavlo.ContentBuilder.Drawing;

public enum HairStyle { Long, Bob, TwinTails, Ponytail, Spiky, Braid }

public enum Lower { Skirt, Robe, Pants }

/// <summary>Everything that makes one servant's figure its own, drawn from its id, rate and class.</summary>
public sealed record ServantLook
{
    public required int Id { get; init; }
    public required string Rate { get; init; }
    public required string Type { get; init; }
    public required SKColor Skin { get; init; }
    public required SKColor Hair { get; init; }
    public required HairStyle HairStyle { get; init; }
    public required int Bangs { get; init; }
    public required SKColor Eyes { get; init; }
    public required int EyeShape { get; init; }
    public required int Mouth { get; init; }
    public required int Pose { get; init; }
    public required bool Broad { get; init; }
    public required Lower Lower { get; init; }
    public required SKColor Primary { get; init; }
    public required SKColor Secondary { get; init; }
    public required SKColor Trim { get; init; }
    public required bool Cape { get; init; }
    public required bool Headwear { get; init; }
    public required int Variant { get; init; }

    /// <summary>Leg swing for walking frames, -1 to 1; 0 stands still.</summary>
    public float Stride { get; init; }

    /// <summary>No weapon and no class headwear: the Master.</summary>
    public bool Unarmed { get; init; }
    public bool Secret => Id is 163 or 164 or 165;
    public bool Special => Rate == "Ysmere";

    private static readonly SKColor[] s_skins = [.. new[] { "#FCE5D3", "#F8D8C0", "#EFC6A6", "#DDA683", "#B9805C" }.Select(SKColor.Parse)];

    /// <summary>
    /// The hair index is taken modulo the length of this list, so adding, removing or moving a
    /// colour changes the hair of servants that already exist.
    /// </summary>
    private static readonly SKColor[] s_hair = [.. new[]
    {
        "#6B4028", "#3A2A24", "#2B2F4F", "#E9C46A", "#D8DCE6", "#F29BB5", "#C0392B", "#E8843C",
        "#3FA7A0", "#A88BE0", "#7EC8F0", "#F7F2E8", "#8E5A3C", "#4E7A3A",
    }.Select(SKColor.Parse)];

    private static readonly SKColor[] s_eyes = [.. new[]
    {
        "#3A7BD5", "#2E9E6B", "#C8432B", "#8E4FE0", "#D9A441", "#4FB7C8", "#B0486E", "#6B4A2B",
    }.Select(SKColor.Parse)];

    public static ServantLook For(int id, string rate, string type)
    {
        // One generator feeds the traits below in the order they are written. Adding, dropping or
        // moving a draw shifts the ones after it and so redraws existing servants.
        var rng = new Rng(id, 17);
        // IndexOf gives -1 for a type that is not in the list; Max turns that into 0, so the eye
        // index below cannot be pushed down by it.
        int classIndex = Math.Max(0, Array.IndexOf(Palette.Classes, type));
        var (styles, lowers) = ClassShapes(type);
        float h, s, v;
        Palette.ClassColor(type).ToHsv(out h, out s, out v);
        // Adding 360 before the remainder keeps the hue from going negative: a hue of 5 with a
        // draw of -10 becomes 355. The clamps keep saturation within 25 to 95 and value within 30
        // to 95, so the class colour never ends up grey or black.
        var primary = SKColor.FromHsv((h + rng.Float(-14, 14) + 360) % 360, Math.Clamp(s + rng.Float(-15, 10), 25, 95), Math.Clamp(v + rng.Float(-18, 8), 30, 95));
        // Only the opposite-hue case takes a further draw, so the branch chosen here also affects
        // the traits drawn later.
        var secondary = rng.Int(0, 3) switch
        {
            0 => Palette.Parchment,
            1 => SKColor.FromHsv((h + 180 + rng.Float(-30, 30)) % 360, 35, 40),
            _ => SKColor.FromHsv(h, 12, 96),
        };
        var trim = rate switch
        {
            "SSR" or "SR" => Palette.Gold,
            "R" => Palette.Silver,
            "Ysmere" => Palette.Violet,
            _ => Palette.Copper,
        };
        // The initializers run from top to bottom. Where || or && settles Broad, Cape or Headwear
        // early, no chance is drawn: an SSR skips both the cape and the headwear draw before
        // Variant. Ids must not be negative, because % keeps the sign and the colour index could
        // fall below zero.
        var look = new ServantLook
        {
            Id = id, Rate = rate, Type = type,
            Skin = rng.Pick(s_skins),
            // Neighbouring ids step through the hair list, so adjacent rows never share a colour.
            Hair = s_hair[(id * 5 + rng.Int(0, 3)) % s_hair.Length],
            HairStyle = rng.Pick(styles),
            Bangs = rng.Int(0, 4),
            Eyes = s_eyes[(id * 3 + classIndex) % s_eyes.Length],
            EyeShape = rng.Int(0, 3),
            Mouth = rng.Int(0, 3),
            Pose = rng.Int(0, 3),
            Broad = type == "Harrow" || (type is "Velk" or "Brune" && rng.Chance(0.4f)),
            Lower = rng.Pick(lowers),
            Primary = primary,
            Secondary = secondary,
            Trim = trim,
            Cape = rate is "SSR" or "SR" || rng.Chance(0.25f),
            Headwear = rate is "SSR" or "SR" || rng.Chance(0.6f),
            Variant = rng.Int(0, 2),
        };
        // The rate is tested before the id, so a special servant whose id is also secret gets the
        // special colours. Traits not named in the copy, such as Bangs and Pose, stay as drawn.
        if (look.Special)
        {
            look = look with
            {
                Skin = SKColor.Parse("#EDE3F2"), Hair = SKColor.Parse("#DCD4F4"), HairStyle = HairStyle.Long,
                Eyes = SKColor.Parse("#B77CFF"), Primary = SKColor.Parse("#1C1328"), Secondary = SKColor.Parse("#3B2358"),
                Trim = SKColor.Parse("#B98AF5"), Cape = true, Lower = Lower.Robe, Headwear = true,
            };
        }
        else if (look.Secret)
        {
            // Each secret's colours follow its legend: dawn, the golden lion, the starry witch.
            var (hair, eyes) = id switch
            {
                163 => (SKColor.Parse("#F7E3A3"), SKColor.Parse("#E0783A")),
                164 => (SKColor.Parse("#E9B949"), SKColor.Parse("#C8432B")),
                _ => (SKColor.Parse("#2B2F6F"), SKColor.Parse("#8E4FE0")),
            };
            // Skin, primary colour, hair style and lower garment remain the random ones; only the
            // listed traits are fixed.
            look = look with { Hair = hair, Eyes = eyes, Trim = Palette.GoldLight, Cape = true, Headwear = true, Secondary = Palette.Parchment };
        }
        return look;
    }

    /// <summary>
    /// The arrays must not be empty, since For picks one entry from each, and their order decides
    /// which entry a given draw selects. An unlisted type gets a bob and trousers.
    /// </summary>
    private static (HairStyle[] Styles, Lower[] Lowers) ClassShapes(string type) => type switch
    {
        "Velk" => ([HairStyle.Ponytail, HairStyle.Bob, HairStyle.Long, HairStyle.Spiky], [Lower.Skirt, Lower.Pants]),
        "Orrim" => ([HairStyle.Braid, HairStyle.Ponytail, HairStyle.Bob], [Lower.Pants, Lower.Skirt]),
        "Tasse" => ([HairStyle.Ponytail, HairStyle.TwinTails, HairStyle.Spiky], [Lower.Pants, Lower.Skirt]),
        "Brune" => ([HairStyle.Braid, HairStyle.Bob, HairStyle.Spiky], [Lower.Pants]),
        "Quill" => ([HairStyle.Long, HairStyle.Braid, HairStyle.Bob], [Lower.Robe, Lower.Skirt]),
        "Sorrel" => ([HairStyle.Bob, HairStyle.Spiky, HairStyle.Ponytail], [Lower.Pants, Lower.Skirt]),
        "Harrow" => ([HairStyle.Spiky, HairStyle.Long], [Lower.Pants]),
        "Lisk" => ([HairStyle.Long, HairStyle.Braid, HairStyle.TwinTails], [Lower.Robe, Lower.Skirt]),
        "Morrow" => ([HairStyle.Long, HairStyle.TwinTails, HairStyle.Bob], [Lower.Robe, Lower.Skirt]),
        "Pell" => ([HairStyle.TwinTails, HairStyle.Bob, HairStyle.Ponytail], [Lower.Skirt, Lower.Pants]),
        _ => ([HairStyle.Bob], [Lower.Pants]),
    };
}
