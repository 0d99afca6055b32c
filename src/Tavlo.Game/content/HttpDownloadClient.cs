using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using Tavlo.Engine.Storage;

namespace Tavlo.Game;

/// <summary>
/// Downloads one file with byte-range requests into <see cref="DownloadPathTemp"/> and renames it to
/// <see cref="DownloadPath"/> when complete, so that a download can be paused and resumed, also by a
/// later run of the program. Runs on the caller's thread (<see cref="Download"/>, <see cref="Resume"/>)
/// or on a worker thread (<see cref="BeginDownload"/>, <see cref="BeginResume"/>); events fire on the
/// thread that causes them.
/// No game flow uses it (the loading sequence fetches whole files through the engine's HTTP fetch): it is a service of its own, kept with its tests.
/// </summary>
public sealed class HttpDownloadClient : IDownloader
{
    /// <summary>An <see cref="EndPoint"/> of this value fetches to the end of the file.</summary>
    public const int OPEN_END = int.MaxValue;

    private const int DEFAULT_BUFFER_SIZE = 1048576;
    private const int DEFAULT_CACHE_SIZE = 1048576;
    private const int DEFAULT_BUFFER_COUNT_PER_NOTIFICATION = 64;

    // Beside the temporary file: which version of the remote file its bytes belong to. File
    // creation times cannot be set on most Linux file systems, so the mark lives in its own file.
    private const string VERSION_MARK_SUFFIX = ".version";

    private const string CANCELED_MESSAGE = "Downloading is canceled by user's request. ";

    /// <summary>
    /// Static, so all clients share it: one client's step on its files waits for another's.
    /// </summary>
    private static readonly object fileLocker = new();

    /// <summary>
    /// Guards status, usedTime, lastStartTime and timing of this client; event handlers are called
    /// only after it is released.
    /// </summary>
    private readonly object statusLocker = new();
    /// <summary>
    /// Volatile because run and the read loop test it without taking statusLocker.
    /// </summary>
    private volatile DownloadStatus status = DownloadStatus.Initialized;
    private TimeSpan usedTime = TimeSpan.Zero;
    private DateTime lastStartTime;
    private bool timing;
    private DateTime lastNotificationTime;
    /// <summary>
    /// Includes bytes that were still cached, so a flush between two reports does not distort the
    /// speed.
    /// </summary>
    private long lastNotificationDownloadedSize;
    // The error of a failed run while its status moves to Completed, so that report carries it too.
    private Exception? failure;

    public HttpDownloadClient(string url)
        : this(url, 0)
    {
    }

    public HttpDownloadClient(string url, int startPoint)
        : this(url, startPoint, OPEN_END)
    {
    }

    public HttpDownloadClient(string url, int startPoint, int endPoint)
        : this(url, startPoint, endPoint, DEFAULT_BUFFER_SIZE, DEFAULT_CACHE_SIZE, DEFAULT_BUFFER_COUNT_PER_NOTIFICATION)
    {
    }

    /// <summary>
    /// Only the address is checked here. The numbers are checked by validate once a run starts, so
    /// a bad one shows up as a failed download, not as an exception from the constructor.
    /// </summary>
    public HttpDownloadClient(string url, int startPoint, int endPoint, int bufferSize, int cacheSize, int bufferCountPerNotification)
    {
        ArgumentNullException.ThrowIfNull(url);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var address) || (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps))
            throw new ArgumentException($"Not an absolute http or https address: {url}", nameof(url));
        Url = address;
        StartPoint = startPoint;
        EndPoint = endPoint;
        BufferSize = bufferSize;
        MaxCacheSize = cacheSize;
        BufferCountPerNotification = bufferCountPerNotification;
    }

    public event EventHandler<WebDownloadProgressChangedEventArgs>? DownloadProgressChanged;

    public event EventHandler<WebDownloadCompletedEventArgs>? DownloadCompleted;

    public event EventHandler? StatusChanged;

    public Uri Url { get; }

    public string DownloadPath { get; set; } = "";

    /// <summary>
    /// Left empty, it becomes DownloadPath plus ".tmp" when a run begins.
    /// </summary>
    public string DownloadPathTemp { get; set; } = "";

    /// <summary>
    /// Size of the whole remote file, even when only a range is wanted; 0 means unknown and
    /// switches off the checks made against it.
    /// </summary>
    public long TotalSize { get; set; }

    /// <summary>The server's last-modified time (UTC); zero when it named none.</summary>
    public DateTime LastModified { get; private set; }

    public ICredentials? Credentials { get; set; }

    public IWebProxy? Proxy { get; set; }

    public bool IsRangeSupported { get; set; } = true;

    /// <summary>
    /// Offset of the first wanted byte. The temporary file keeps the remote offsets, so remote byte
    /// 100 is written at position 100.
    /// </summary>
    public int StartPoint { get; set; }

    /// <summary>
    /// Offset of the last wanted byte, inclusive: 0 to 299 asks for 300 bytes.
    /// </summary>
    public int EndPoint { get; set; }

    /// <summary>
    /// Bytes on disk counted from StartPoint; cached bytes join the count only once writeCache has
    /// written them.
    /// </summary>
    public int DownloadedSize { get; private set; }

    public int CachedSize { get; private set; }

    /// <summary>
    /// When true, run skips both CheckUrl and checkTempFile. The temporary file must then exist
    /// already, because writeCache opens it without creating it.
    /// </summary>
    public bool HasChecked { get; set; }

    /// <summary>
    /// Counts reads, not full buffers, since one read may return fewer bytes than BufferSize.
    /// </summary>
    public int BufferCountPerNotification { get; set; }

    public int BufferSize { get; set; }

    public int MaxCacheSize { get; set; }

    public DownloadStatus Status
    {
        get => status;
        private set
        {
            lock (statusLocker)
            {
                if (status == value)
                    return;
                status = value;
            }
            onStatusChanged(value);
        }
    }

    public TimeSpan TotalUsedTime
    {
        get
        {
            // Finished runs plus the one in progress; time spent paused is not counted because
            // endTiming stops the clock.
            lock (statusLocker)
                return timing ? usedTime + (DateTime.UtcNow - lastStartTime) : usedTime;
        }
    }

    /// <summary>
    /// Sends a plain GET but returns once the headers are in, so the body is not downloaded here.
    /// It also resets the range to the whole file.
    /// </summary>
    public void CheckUrl()
    {
        var (client, request) = DownloaderHelper.InitializeHttpWebRequest(this);
        using (request)
        using (var response = client.Send(request, HttpCompletionOption.ResponseHeadersRead))
        {
            response.EnsureSuccessStatusCode();
            // Without this header IsRangeSupported keeps its value; openBody still finds out if a
            // range is ignored.
            if (response.Headers.TryGetValues("Accept-Ranges", out var ranges))
                IsRangeSupported = !ranges.Any(value => value.Trim().Equals("none", StringComparison.OrdinalIgnoreCase));
            TotalSize = response.Content.Headers.ContentLength ?? 0;
            LastModified = response.Content.Headers.LastModified?.UtcDateTime ?? default;
        }
        StartPoint = 0;
        EndPoint = OPEN_END;
    }

    public void Download()
    {
        enter(DownloadStatus.Initialized, "Only Initialized download client can be started.");
        run();
    }

    public void BeginDownload()
    {
        enter(DownloadStatus.Initialized, "Only Initialized download client can be started.");
        startWorker();
    }

    /// <summary>
    /// Returns before the transfer has stopped. Resume is refused until the downloading thread has
    /// flushed its cache and moved the status to Paused.
    /// </summary>
    public void Pause()
    {
        lock (statusLocker)
        {
            if (status != DownloadStatus.Downloading)
                throw new ApplicationException("Only downloading client can be paused.");
            status = DownloadStatus.Pausing;
        }
    }

    public void Resume()
    {
        enter(DownloadStatus.Paused, "Only paused client can be resumed.");
        run();
    }

    public void BeginResume()
    {
        enter(DownloadStatus.Paused, "Only paused client can be resumed.");
        startWorker();
    }

    public void Cancel()
    {
        DownloadStatus next;
        lock (statusLocker)
        {
            // A completed download stays completed: its file is there.
            if (status == DownloadStatus.Completed)
                return;
            // A running transfer must stop itself, so it gets Canceling and finishes the job in
            // download. With no transfer under way, as in Waiting or Paused, the step to Canceled
            // is immediate and this thread cleans up and raises the events.
            next = status is DownloadStatus.Downloading or DownloadStatus.Pausing or DownloadStatus.Canceling
                ? DownloadStatus.Canceling
                : DownloadStatus.Canceled;
            if (status == next)
                return;
            status = next;
        }
        onStatusChanged(next);
    }

    // Checks and takes the step to Waiting in one go, so two starts from two threads cannot both run.
    private void enter(DownloadStatus from, string refusal)
    {
        // A refusal is thrown to the caller of the start or resume method and leaves the status as
        // it was.
        lock (statusLocker)
        {
            if (status != from)
                throw new ApplicationException(refusal);
            if (string.IsNullOrEmpty(DownloadPath))
                throw new ApplicationException("not set DownloadPath yet.");
            status = DownloadStatus.Waiting;
        }
        onStatusChanged(DownloadStatus.Waiting);
    }

    private void startWorker()
    {
        // A background thread does not keep the process alive; a download cut off that way leaves
        // its temporary file and mark for a later run.
        new Thread(run) { IsBackground = true, Name = "HttpDownloadClient " + Url }.Start();
    }

    /// <summary>
    /// Makes the step only if the status is still the expected one, so a pause or cancel from
    /// another thread is not overwritten; false means nothing changed and no event fired.
    /// </summary>
    private bool moveStatus(DownloadStatus from, DownloadStatus to)
    {
        lock (statusLocker)
        {
            if (status != from)
                return false;
            status = to;
        }
        onStatusChanged(to);
        return true;
    }

    private void run()
    {
        try
        {
            if (string.IsNullOrEmpty(DownloadPathTemp))
                DownloadPathTemp = DownloadPath + ".tmp";
            // A StatusChanged handler or another thread may have canceled since enter; that cancel
            // has already reported itself.
            if (status != DownloadStatus.Waiting)
                return;
            lock (statusLocker)
            {
                lastStartTime = DateTime.UtcNow;
                timing = true;
            }

            if (!HasChecked)
            {
                // The order matters: checkTempFile compares the file on disk with the size and
                // date that CheckUrl has just read. HasChecked is set last, so it stays false if
                // either throws.
                CheckUrl();
                checkTempFile();
                HasChecked = true;
            }
            validate();
            download();
        }
        catch (Exception e)
        {
            endTiming();
            reportCompletion(e);
        }
    }

    /// <summary>
    /// Runs after the address check, so it sees the range as CheckUrl left it. What it throws is
    /// caught in run and reported as a failed download.
    /// </summary>
    private void validate()
    {
        if (StartPoint < 0)
            throw new ArgumentException("StartPoint cannot be less then 0. ");
        if (EndPoint < StartPoint)
            throw new ArgumentException("EndPoint cannot be less then StartPoint ");
        // A zero-byte read looks like the end of the body and would pass an empty file as complete.
        if (BufferSize <= 0)
            throw new ArgumentException("BufferSize cannot be less then 0. ");
        // One read must fit into an empty cache, or the copy in download would run past its end.
        if (MaxCacheSize < BufferSize)
            throw new ArgumentException("MaxCacheSize cannot be less then BufferSize ");
        if (BufferCountPerNotification <= 0)
            throw new ArgumentException("BufferCountPerNotification cannot be less then 0. ");
    }

    private void download()
    {
        // A cancel during the address check has already ended this run; what the check made goes too.
        if (!moveStatus(DownloadStatus.Waiting, DownloadStatus.Downloading))
        {
            endTiming();
            if (status == DownloadStatus.Canceled)
                discardTemporaryFiles();
            return;
        }

        // The next byte to fetch, as an offset in the remote file; the cast keeps the sum from
        // overflowing int.
        long from = (long)DownloadedSize + StartPoint;
        var (client, request) = DownloaderHelper.InitializeHttpWebRequest(this);
        using (request)
        {
            // Both ends are inclusive. With StartPoint 100, 50 bytes on disk and EndPoint 299 this
            // asks for bytes 150 to 299.
            request.Headers.Range = new RangeHeaderValue(from, EndPoint == OPEN_END ? null : EndPoint);
            using var response = client.Send(request, HttpCompletionOption.ResponseHeadersRead);
            using var body = openBody(response, from);
            long? declared = response.Content.Headers.ContentLength;
            // Must be read after openBody, which sets DownloadedSize back to 0 when the server
            // sends the whole file.
            long before = DownloadedSize;

            byte[] cache = new byte[MaxCacheSize];
            byte[] buffer = new byte[BufferSize];
            CachedSize = 0;
            lastNotificationTime = DateTime.UtcNow;
            lastNotificationDownloadedSize = DownloadedSize;
            int appended = 0;
            while (true)
            {
                int read = body.Read(buffer, 0, buffer.Length);
                // Read once per round, so the flush and the exit below act on the same answer.
                bool downloading = status == DownloadStatus.Downloading;
                // Flushes at the end, on a stop, or when the new bytes would not fit: with a cache
                // of 1048576 holding 600000, a read of 500000 first writes out the 600000. Bytes
                // just read when a stop is noticed are dropped uncounted, so a resume asks for
                // them again.
                if (read <= 0 || !downloading || CachedSize + read > MaxCacheSize)
                {
                    writeCache(cache);
                    if (read <= 0 || !downloading)
                        break;
                }
                Buffer.BlockCopy(buffer, 0, cache, CachedSize, read);
                CachedSize += read;
                if (++appended % BufferCountPerNotification == 0)
                    reportProgress();
            }

            endTiming();
            // Pausing is tried first; a cancel that slips in between turns it into Canceling,
            // which the second move catches.
            if (moveStatus(DownloadStatus.Pausing, DownloadStatus.Paused) || moveStatus(DownloadStatus.Canceling, DownloadStatus.Canceled))
                return;
            // The body ended: with no length named it may have been cut off, so the count decides.
            if (declared is { } length && DownloadedSize - before != length)
                throw new IOException($"The reply ended after {DownloadedSize - before} of {length} bytes: {Url}");
        }

        lock (fileLocker)
        {
            // Both the counted offset and the real file length must match, so a file changed or
            // cut short on disk is not renamed into place.
            long expected = expectedEnd();
            long written = new FileInfo(DownloadPathTemp).Length;
            if (expected > 0 && ((long)DownloadedSize + StartPoint != expected || written != expected))
                throw new IOException($"The download holds {written} bytes, not the {expected} the server announced: {Url}");
            AtomicFile.Replace(DownloadPathTemp, DownloadPath);
            // Deleted after the rename: if the program stops in between, a lone mark is harmless,
            // as checkTempFile also wants the temporary file.
            File.Delete(DownloadPathTemp + VERSION_MARK_SUFFIX);
        }
        Status = DownloadStatus.Completed;
    }

    // Where the wanted bytes end in the file, from the size the address check reported; 0 when unknown.
    private long expectedEnd()
    {
        if (TotalSize <= 0)
            return 0;
        // An exclusive end. With a TotalSize of 1000, EndPoint 299 gives 300 and EndPoint 5000
        // gives 1000.
        return EndPoint == OPEN_END ? TotalSize : Math.Min(EndPoint + 1L, TotalSize);
    }

    private void discardTemporaryFiles()
    {
        if (string.IsNullOrEmpty(DownloadPathTemp))
            return;
        lock (fileLocker)
        {
            File.Delete(DownloadPathTemp);
            File.Delete(DownloadPathTemp + VERSION_MARK_SUFFIX);
        }
    }

    /// <summary>
    /// Checks that the reply holds the bytes asked for before any of them is written, and returns
    /// its body. Stream.Null makes the read loop end at once.
    /// </summary>
    private Stream openBody(HttpResponseMessage response, long from)
    {
        // Every byte is already on disk (the last run stopped just before the rename).
        if (response.StatusCode == HttpStatusCode.RequestedRangeNotSatisfiable && from > 0 && from == TotalSize)
            return Stream.Null;
        response.EnsureSuccessStatusCode();

        if (from > 0 && response.StatusCode == HttpStatusCode.OK)
        {
            // The server ignored the range and sends the whole file: writing it behind the bytes
            // already kept would corrupt the file, so start again from the first byte.
            IsRangeSupported = false;
            if (StartPoint > 0)
                throw new InvalidDataException($"The server ignored the byte range from {StartPoint}: {Url}");
            lock (fileLocker)
            {
                using var file = new FileStream(DownloadPathTemp, FileMode.Open, FileAccess.Write, FileShare.ReadWrite);
                file.SetLength(0);
            }
            DownloadedSize = 0;
        }
        else if (response.StatusCode == HttpStatusCode.PartialContent)
        {
            // Without a range naming exactly the wanted bytes there is no telling where the body belongs.
            var range = response.Content.Headers.ContentRange
                ?? throw new InvalidDataException($"The server answered a partial reply without a Content-Range: {Url}");
            // A missing start or end in the range also fails these comparisons, since null equals
            // no number.
            if (range.From != from)
                throw new InvalidDataException($"The server sent bytes from {range.From} instead of {from}: {Url}");
            long expected = expectedEnd();
            if (expected > 0 && range.To + 1 != expected)
                throw new InvalidDataException($"The server sent bytes up to {range.To} instead of {expected - 1}: {Url}");
        }
        // Computed afresh because the restart above may have zeroed DownloadedSize. With 400 of
        // 1000 bytes kept, the announced length must be 600.
        long bodyStart = (long)DownloadedSize + StartPoint;
        if (expectedEnd() is > 0 and var end && response.Content.Headers.ContentLength is { } length && bodyStart + length != end)
            throw new InvalidDataException($"The server announced {length} bytes from {bodyStart}, not the {end - bodyStart} that remain: {Url}");
        return response.Content.ReadAsStream();
    }

    /// <summary>
    /// Decides whether bytes left by an earlier run can be continued, and otherwise starts with an
    /// empty file.
    /// </summary>
    private void checkTempFile()
    {
        lock (fileLocker)
        {
            string markPath = DownloadPathTemp + VERSION_MARK_SUFFIX;
            string mark = versionMark();
            var temp = new FileInfo(DownloadPathTemp);
            // Without a last-modified time two versions of equal size could not be told apart, so
            // such a file is fetched anew. A file longer than the remote one cannot be its
            // beginning.
            bool resume = temp.Exists
                && IsRangeSupported
                && LastModified != default
                && (TotalSize <= 0 || temp.Length <= TotalSize)
                && File.Exists(markPath)
                && File.ReadAllText(markPath) == mark;
            if (resume)
            {
                // The length serves as the next offset because CheckUrl has set StartPoint to 0. A
                // length beyond int.MaxValue throws and fails the run.
                DownloadedSize = checked((int)temp.Length);
            }
            else
            {
                DownloadedSize = 0;
                if (temp.Exists)
                    temp.Delete();
                if (temp.DirectoryName is { } folder)
                    Directory.CreateDirectory(folder);
                File.Create(DownloadPathTemp).Dispose();
            }
            // Written only after old bytes are gone; the other way round, an interruption could
            // leave them under the new version's mark.
            File.WriteAllText(markPath, mark);
        }
    }

    /// <summary>
    /// The invariant culture and the round-trip date format give the same text in a later run under
    /// other regional settings.
    /// </summary>
    private string versionMark()
        => string.Create(CultureInfo.InvariantCulture, $"{LastModified:O} {TotalSize} {Url.AbsoluteUri}");

    private void writeCache(byte[] cache)
    {
        if (CachedSize == 0)
            return;
        lock (fileLocker)
        {
            // A buffer size of 1 turns off the stream's own buffering; the cache already gathers
            // the bytes.
            using var file = new FileStream(DownloadPathTemp, FileMode.Open, FileAccess.Write, FileShare.ReadWrite, bufferSize: 1);
            file.Seek((long)DownloadedSize + StartPoint, SeekOrigin.Begin);
            file.Write(cache, 0, CachedSize);
        }
        // Counted only after the write succeeded, so a failed write does not move the resume
        // point. The sum throws if it passes int.MaxValue.
        DownloadedSize = checked(DownloadedSize + CachedSize);
        CachedSize = 0;
    }

    private void reportProgress()
    {
        var now = DateTime.UtcNow;
        var span = now - lastNotificationTime;
        long received = (long)CachedSize + DownloadedSize;
        int speed = 0;
        // Bytes per second since the last report: 6000000 bytes in 2 seconds give 3000000. A gap
        // of zero, or of 60 seconds or more, reports 0.
        if (span > TimeSpan.Zero && span < TimeSpan.FromSeconds(60))
            speed = (int)Math.Clamp(Math.Floor((received - lastNotificationDownloadedSize) / span.TotalSeconds), 0, int.MaxValue);
        lastNotificationTime = now;
        lastNotificationDownloadedSize = received;
        DownloadProgressChanged?.Invoke(this, new WebDownloadProgressChangedEventArgs(received, TotalSize, speed));
    }

    private void endTiming()
    {
        lock (statusLocker)
        {
            // Lets the error path call this again after download has stopped the clock, without
            // adding the time twice.
            if (!timing)
                return;
            usedTime += DateTime.UtcNow - lastStartTime;
            timing = false;
        }
    }

    private void onStatusChanged(DownloadStatus value)
    {
        // Pausing and Canceling are requests not yet carried out, so listeners hear only of the
        // Paused or Canceled that follows.
        if (value is DownloadStatus.Initialized or DownloadStatus.Pausing or DownloadStatus.Canceling)
            return;
        StatusChanged?.Invoke(this, EventArgs.Empty);
        if (value == DownloadStatus.Canceled)
        {
            // A canceled download is given up: its partial bytes are not kept for a resume.
            discardTemporaryFiles();
            DownloadCompleted?.Invoke(this, completedArgs(null, new OperationCanceledException(CANCELED_MESSAGE)));
        }
        else if (value == DownloadStatus.Completed)
            DownloadCompleted?.Invoke(this, failure is null ? completedArgs(new FileInfo(DownloadPath), null) : completedArgs(null, failure));
    }

    // A failed run still ends as Completed and reports twice; neither report claims the file.
    private void reportCompletion(Exception error)
    {
        // A canceled client stays Canceled, but the error that ended its run is still reported
        // below. Otherwise the temporary file and mark remain, so a new client can continue from
        // them.
        if (status != DownloadStatus.Canceled)
        {
            failure = error;
            try
            {
                Status = DownloadStatus.Completed;
            }
            finally
            {
                failure = null;
            }
        }
        DownloadCompleted?.Invoke(this, completedArgs(null, error));
    }

    private WebDownloadCompletedEventArgs completedArgs(FileInfo? file, Exception? error)
        => new(file, DownloadedSize, TotalSize, TotalUsedTime, error);
}
