namespace Tavlo.Engine.Storage;

/// <summary>
/// Replaces a file in one step: the new bytes go to a temporary file beside it, are flushed to the
/// disk and then renamed over the target. A crash at any moment leaves the old file or the new one,
/// never a torn one and never no file at all.
/// </summary>
public static class AtomicFile
{
    /// <summary>The temporary name used when the caller names none.</summary>
    public const string TemporarySuffix = ".tmp";

    /// <summary>
    /// Writes <paramref name="bytes"/> to <paramref name="path"/> through <paramref name="temporaryPath"/>
    /// (default: <paramref name="path"/> + ".tmp"). On failure the temporary file is removed, the target
    /// keeps its old content and the exception is passed on. Without <paramref name="overwrite"/> an
    /// existing target is never replaced: the write fails with an <see cref="IOException"/> instead.
    /// </summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, string? temporaryPath = null, bool overwrite = true)
    {
        temporaryPath ??= path + TemporarySuffix;
        try
        {
            using (var stream = new FileStream(temporaryPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporaryPath, path, overwrite);
        }
        catch
        {
            DeleteQuietly(temporaryPath);
            throw;
        }
    }

    /// <summary>
    /// Moves a finished <paramref name="temporaryPath"/> over <paramref name="path"/>: its bytes are
    /// flushed to the disk first, then one rename replaces the target.
    /// </summary>
    public static void Replace(string temporaryPath, string path)
    {
        using (var stream = new FileStream(temporaryPath, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
            stream.Flush(flushToDisk: true);
        File.Move(temporaryPath, path, overwrite: true);
    }

    private static void DeleteQuietly(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only a stray temporary file is left; the next write replaces it.
        }
    }
}
