/*
 * Hands the outcome of one download to event handlers as a snapshot: the constructor stores its
 * arguments unchecked in get-only properties, so whoever raises the event must keep file, sizes
 * and error consistent.
 */
namespace Tavlo.Game;

public sealed class WebDownloadCompletedEventArgs : EventArgs
{
    public WebDownloadCompletedEventArgs(FileInfo? downloadedFile, long downloadedSize, long totalSize, TimeSpan totalTime, Exception? error)
    {
        DownloadedFile = downloadedFile;
        DownloadedSize = downloadedSize;
        TotalSize = totalSize;
        TotalTime = totalTime;
        Error = error;
    }

    public long DownloadedSize { get; }

    public long TotalSize { get; }

    public Exception? Error { get; }

    public TimeSpan TotalTime { get; }

    /// <summary>The finished file; none when the run failed or was canceled.</summary>
    public FileInfo? DownloadedFile { get; }
}
