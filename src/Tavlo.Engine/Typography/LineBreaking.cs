using System.Text;

namespace Tavlo.Engine.Typography;

/// <summary>
/// Where a line may break: after spaces in Latin text, between any two characters of Japanese text,
/// never before closing brackets, small kana and punctuation, never after opening brackets.
/// </summary>
public static class LineBreaking
{
    private const string NoLineStart =
        "、。，．・：；？！゛゜ヽヾゝゞ々〻ー‐゠–〜～ァィゥェォッャュョヮヵヶぁぃぅぇぉっゃゅょゎゕゖ"
        + "」』）］｝〉》〕】〙〗〟’”»›…‥‼⁇⁈⁉ｧｨｩｪｫｯｬｭｮｰ｡｣､･"
        + ")]},.!?:;%";

    private const string NoLineEnd = "「『（［｛〈《〔【〘〖〝‘“«‹｢([{";

    public static bool IsLineStartProhibited(int codepoint) => codepoint < 0x10000 && NoLineStart.Contains((char)codepoint);

    public static bool IsLineEndProhibited(int codepoint) => codepoint < 0x10000 && NoLineEnd.Contains((char)codepoint);

    public static bool IsSpace(int codepoint) => codepoint is ' ' or '\t' or 0x3000 || (codepoint < 0x10000 && char.IsWhiteSpace((char)codepoint) && codepoint != '\n');

    /// <summary>Scripts written without spaces between words, where any character boundary may break.</summary>
    public static bool IsCjk(int cp)
        => cp is >= 0x2E80 and <= 0x9FFF
            or >= 0xAC00 and <= 0xD7AF
            or >= 0xF900 and <= 0xFAFF
            or >= 0xFE30 and <= 0xFE4F
            or >= 0xFF00 and <= 0xFFEF
            or >= 0x20000 and <= 0x3FFFF;

    /// <summary>Whether a line may break between <paramref name="before"/> and <paramref name="after"/>.</summary>
    public static bool CanBreakBetween(int before, int after)
    {
        if (IsSpace(after))
            return false;
        if (IsLineStartProhibited(after) || IsLineEndProhibited(before))
            return false;
        return IsSpace(before) || IsCjk(before) || IsCjk(after);
    }

    public static bool CanBreakBetween(Rune before, Rune after) => CanBreakBetween(before.Value, after.Value);
}
