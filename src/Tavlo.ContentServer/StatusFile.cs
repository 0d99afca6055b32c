using Tavlo.Settings;

namespace Tavlo.ContentServer;

/// <summary>Writes the root's "status" file, whose text moves the event between its periods.</summary>
public static class StatusFile
{
    public const string FileName = "status";

    public static readonly IReadOnlyList<string> Names = ["normal", "warning", "ended"];

    /// <summary>
    /// The status text of the normal period. Not empty: the game reads an empty status as no status
    /// and then never applies the event's own end date.
    /// </summary>
    public const string NormalText = "normal";

    /// <summary>
    /// Rewrites "status": "normal" writes <see cref="NormalText"/>, "warning" and "ended" write the
    /// configured codes. The new text replaces the old in one rename, so a client never reads half a code.
    /// </summary>
    public static void Write(string root, string status, TavloSettings settings)
    {
        string text = Text(status, settings);
        if (!Directory.Exists(root))
            throw new DirectoryNotFoundException($"Content folder not found: {root}");
        ReplacedFile.Write(Path.Combine(root, FileName), text);
    }

    /// <summary>The text that "status" holds in the period <paramref name="status"/>.</summary>
    public static string Text(string status, TavloSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return status switch
        {
            "normal" => NormalText,
            "warning" => settings.StatusWarningCode,
            "ended" => settings.StatusEndedCode,
            _ => throw new ArgumentException(
                $"Unknown event status \"{status}\"; expected one of {string.Join(", ", Names)}.", nameof(status)),
        };
    }

    /// <summary>
    /// The period that the root's "status" puts the event in, read as the game reads it: quotes and line
    /// breaks removed, the codes compared exactly; anything else, or no file, is the normal period.
    /// </summary>
    public static string Read(string root, TavloSettings settings)
    {
        string text;
        try
        {
            text = File.ReadAllText(Path.Combine(root, FileName));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "normal";
        }
        text = text.Replace("\"", "", StringComparison.Ordinal).Replace("\n", "", StringComparison.Ordinal).Replace("\r", "", StringComparison.Ordinal);
        if (text == settings.StatusEndedCode)
            return "ended";
        return text == settings.StatusWarningCode ? "warning" : "normal";
    }
}
