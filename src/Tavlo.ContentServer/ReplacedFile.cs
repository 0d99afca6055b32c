using System.Text;

namespace Tavlo.ContentServer;

/// <summary>
/// Replaces a served file through a rename, so a reader sees the old text or the new one whole. The
/// temporary file's name is this write's own, so two writers at once both succeed and the last rename
/// wins; it starts with a dot, which the server never serves.
/// </summary>
internal static class ReplacedFile
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>Writes <paramref name="text"/> to <paramref name="path"/> through one rename.</summary>
    public static void Write(string path, string text)
    {
        string staged = Stage(path, text);
        try
        {
            Commit(staged, path);
        }
        finally
        {
            Discard(staged);
        }
    }

    /// <summary>Writes <paramref name="text"/> to a temporary file beside <paramref name="path"/>, flushed to disk; returns its path.</summary>
    public static string Stage(string path, string text)
    {
        string folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        string temp = Path.Combine(folder, $".{Path.GetFileName(path)}.{Guid.NewGuid():N}.writing");
        try
        {
            using var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None);
            stream.Write(Utf8.GetBytes(text));
            stream.Flush(flushToDisk: true);
        }
        catch
        {
            File.Delete(temp);
            throw;
        }
        return temp;
    }

    /// <summary>Moves a staged file over <paramref name="path"/>.</summary>
    public static void Commit(string staged, string path) => File.Move(staged, path, overwrite: true);

    /// <summary>Removes a staged file that will not be committed.</summary>
    public static void Discard(string staged)
    {
        try
        {
            File.Delete(staged);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A leftover dot file is never served; the next write makes a name of its own.
        }
    }
}
