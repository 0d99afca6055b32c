/*
 * Carries one progress report to event handlers; the constructor accepts a TotalSize of zero or
 * less, so check it before computing a percentage from ReceivedSize.
 */
namespace Tavlo.Game;

public sealed class WebDownloadProgressChangedEventArgs : EventArgs
{
    public WebDownloadProgressChangedEventArgs(long receivedSize, long totalSize, int downloadSpeed)
    {
        ReceivedSize = receivedSize;
        TotalSize = totalSize;
        DownloadSpeed = downloadSpeed;
    }

    public long ReceivedSize { get; }

    public long TotalSize { get; }

    /// <summary>Bytes per second since the previous report.</summary>
    public int DownloadSpeed { get; }
}
