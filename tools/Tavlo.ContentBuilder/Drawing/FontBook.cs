/*
 * Supplies the fonts for text drawn in the pictures. Each weight's typeface is loaded on first use
 * through a Lazy and then shared, while Font builds a new SKFont around it that the caller has to
 * dispose.
 */
using SkiaSharp;

namespace Tavlo.ContentBuilder.Drawing;

/// <summary>The bundled Japanese typefaces, loaded once; a system CJK face when the bundle is missing.</summary>
public static class FontBook
{
    private static readonly Lazy<SKTypeface> s_medium = new(() => Load("MPLUSRounded1c-Medium.ttf"));
    private static readonly Lazy<SKTypeface> s_bold = new(() => Load("MPLUSRounded1c-ExtraBold.ttf"));

    public static SKTypeface Medium => s_medium.Value;

    public static SKTypeface Bold => s_bold.Value;

    public static bool IsBundled => File.Exists(Path.Combine(AppContext.BaseDirectory, "Fonts", "MPLUSRounded1c-Medium.ttf"));

    public static SKFont Font(float size, bool bold = true) => new(bold ? Bold : Medium, size) { Subpixel = true, Edging = SKFontEdging.Antialias };

    private static SKTypeface Load(string file)
    {
        string path = Path.Combine(AppContext.BaseDirectory, "Fonts", file);
        if (File.Exists(path))
            return SKTypeface.FromFile(path) ?? throw new InvalidDataException($"Cannot read the font {path}");
        // The match depends on the character alone, not on the file asked for, so without the
        // bundle medium and bold come out as the same face.
        return SKFontManager.Default.MatchCharacter('あ')
            ?? throw new FileNotFoundException($"No Japanese font: {path} is missing and the system has no CJK font.");
    }
}
