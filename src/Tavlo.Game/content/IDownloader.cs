/*
 * Describes a pausable download: its address, paths, byte range and buffer settings, the calls
 * that drive it and the events that report on it. DownloaderHelper reads only the address,
 * credentials and proxy.
 */
using System.Net;

namespace Tavlo.Game;

public interface IDownloader
{
    Uri Url { get; }

    string DownloadPath { get; set; }

    string DownloadPathTemp { get; set; }

    long TotalSize { get; set; }

    ICredentials? Credentials { get; set; }

    IWebProxy? Proxy { get; set; }

    bool IsRangeSupported { get; set; }

    int StartPoint { get; set; }

    int EndPoint { get; set; }

    int DownloadedSize { get; }

    int CachedSize { get; }

    bool HasChecked { get; set; }

    DownloadStatus Status { get; }

    TimeSpan TotalUsedTime { get; }

    int BufferSize { get; set; }

    int BufferCountPerNotification { get; set; }

    int MaxCacheSize { get; set; }

    event EventHandler<WebDownloadProgressChangedEventArgs>? DownloadProgressChanged;

    event EventHandler<WebDownloadCompletedEventArgs>? DownloadCompleted;

    event EventHandler? StatusChanged;

    /// <summary>
    /// In HttpDownloadClient this also resets StartPoint and EndPoint to the whole file.
    /// </summary>
    void CheckUrl();

    void BeginDownload();

    void Download();

    void Pause();

    void Resume();

    void BeginResume();

    void Cancel();
}
