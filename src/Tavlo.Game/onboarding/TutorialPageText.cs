using System.Globalization;

namespace Tavlo.Game;

/// <summary>Page text helpers shared by the tutorial and help views.</summary>
public static class TutorialPageText
{
    /// <summary>Stands for the Master's name in a page text.</summary>
    public const string NAME_PLACEHOLDER = "○○";

    /// <summary>The page text with every placeholder replaced by the Master's name.</summary>
    public static string withMasterName(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return "";
        if (!text.Contains(NAME_PLACEHOLDER, StringComparison.Ordinal))
            return text;
        return text.Replace(NAME_PLACEHOLDER, PlayerModel.getInstance()?.getName() ?? "", StringComparison.Ordinal);
    }

    /// <summary>The first <paramref name="count"/> characters, never splitting a surrogate pair or a combined character.</summary>
    public static string firstCharacters(string text, int count)
    {
        var info = new StringInfo(text);
        return count >= info.LengthInTextElements ? text : info.SubstringByTextElements(0, Math.Max(count, 0));
    }

    public static int characterCount(string text) => new StringInfo(text).LengthInTextElements;
}
