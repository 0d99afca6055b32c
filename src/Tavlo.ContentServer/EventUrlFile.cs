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
        string path = Path.Combine(root, FileName);
        if (!on)
        {
            StatusFile.Replace(path, NoEnding);
            return true;
        }
        string reply = Path.Combine(root, EndingReplyFileName);
        if (!File.Exists(reply))
            return false;
        StatusFile.Replace(path, File.ReadAllText(reply));
        return true;
    }
}
