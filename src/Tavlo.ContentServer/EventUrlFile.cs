namespace Tavlo.ContentServer;

/// <summary>
/// Switches the root's "get-eventurl.txt" between "-1" (no ending archive) and the ending reply that
/// the content builder leaves beside it as "get-eventurl.ending.txt".
/// </summary>
public static class EventUrlFile
{
    public const string FileName = "get-eventurl.txt";
    public const string EndingReplyFileName = "get-eventurl.ending.txt";
    public const string NoEnding = "-1";

    /// <summary>
    /// Offers the ending reply (<paramref name="on"/>) or "-1". Switching on without the ending
    /// reply in the folder changes nothing and returns false.
    /// </summary>
    public static bool Switch(string root, bool on)
    {
        string? text = Text(root, on);
        if (text is null)
            return false;
        ReplacedFile.Write(Path.Combine(root, FileName), text);
        return true;
    }

    /// <summary>The text that offers the ending reply or not; null when the ending reply is not in the folder.</summary>
    internal static string? Text(string root, bool on)
    {
        if (!on)
            return NoEnding;
        string reply = Path.Combine(root, EndingReplyFileName);
        return File.Exists(reply) ? File.ReadAllText(reply) : null;
    }

    /// <summary>Whether the served file offers an ending archive: the game reads "-1" anywhere in it as none.</summary>
    public static bool IsOn(string root)
    {
        try
        {
            return !File.ReadAllText(Path.Combine(root, FileName)).Contains(NoEnding, StringComparison.Ordinal);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
