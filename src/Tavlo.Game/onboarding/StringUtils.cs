using System.Text;

namespace Tavlo.Game;

/// <summary>
/// The characters a Master name may use: seven inclusive ranges of UTF-16 code units. Characters
/// outside the basic plane (emoji) are surrogate pairs whose halves lie in no range, so they fail.
/// </summary>
public static class StringUtils
{
    public static readonly (int min, int max) RomajiRange = (0x0020, 0x007E);
    public static readonly (int min, int max) HiraganaRange = (0x3040, 0x309F);
    public static readonly (int min, int max) KatakanaRange = (0x30A0, 0x30FF);
    public static readonly (int min, int max) KanjiRange = (0x4E00, 0x9FBF);
    /// <summary>CJK symbols and punctuation without the ideographic space U+3000.</summary>
    public static readonly (int min, int max) SpecialRange = (0x3001, 0x303F);
    public static readonly (int min, int max) GarphRange = (0x2600, 0x27BF);
    /// <summary>Full-width digits, punctuation and Latin letters up to lower-case z.</summary>
    public static readonly (int min, int max) ZenSuujiRange = (0xFF00, 0xFF5A);

    public static readonly IReadOnlyList<(int min, int max)> JapaneseRange =
        [RomajiRange, HiraganaRange, KatakanaRange, KanjiRange, SpecialRange, GarphRange, ZenSuujiRange];

    public static bool isCharacterValid(char c)
    {
        foreach (var (min, max) in JapaneseRange)
        {
            if (c >= min && c <= max)
                return true;
        }
        return false;
    }

    /// <summary>True when every code unit is allowed; the empty text is valid.</summary>
    public static bool isStringValid(string? text)
    {
        if (text is null)
            return true;
        foreach (char c in text)
        {
            if (!isCharacterValid(c))
                return false;
        }
        return true;
    }

    /// <summary>The code units of <paramref name="text"/> within [min, max], in order.</summary>
    public static string GetCharsInRange(string? text, int min, int max)
    {
        if (string.IsNullOrEmpty(text))
            return "";
        var result = new StringBuilder(text.Length);
        foreach (char c in text)
        {
            if (c >= min && c <= max)
                result.Append(c);
        }
        return result.ToString();
    }
}
