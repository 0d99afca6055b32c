using System.Text;

namespace Tavlo.Engine.Net;

/// <summary>
/// One GET started by <see cref="HttpFetcher.Get"/>. The work runs on a worker, but these properties
/// change only when the fetcher is polled (once per frame), so they are stable within a frame. Read
/// them on the frame loop's thread.
/// </summary>
public sealed class HttpFetch
{
    internal const string AbortedError = "Aborted";

    private readonly Lock _lock = new();
    private readonly CancellationTokenSource _abort;
    private bool _workerEnded;
    private int _holdsConnection;

    // Written by the worker under _lock, copied to the visible state by Publish.
    private long _received;
    private long? _length;
    private int _status;
    private bool _finished;
    private string? _error;
    private byte[]? _bytes;
    private bool _writeFailed;
    private bool _abortRequested;

    private string? _text;

    internal HttpFetch(string url, CancellationToken fetcherStopping)
    {
        Url = url;
        _abort = CancellationTokenSource.CreateLinkedTokenSource(fetcherStopping);
        Token = _abort.Token;
    }

    public string Url { get; }

    public bool IsDone { get; private set; }

    /// <summary>0 to 1 while the reply's length is known; stays 0 until done when it is not; 1 on success.</summary>
    public float Progress { get; private set; }

    /// <summary>Bytes of the reply's body received so far.</summary>
    public long BytesReceived { get; private set; }

    /// <summary>The HTTP status of the reply; 0 before the reply, for local files and when no reply came.</summary>
    public int StatusCode { get; private set; }

    /// <summary>Why the fetch failed (also for a non-2xx reply), or null while running and on success.</summary>
    public string? Error { get; private set; }

    /// <summary>The reply body on success, else null (also for a fetch into a file).</summary>
    public byte[]? Bytes { get; private set; }

    /// <summary>The file the reply is streamed into, or null when it is held in <see cref="Bytes"/>.</summary>
    public string? ToFile { get; internal init; }

    /// <summary>The fetch failed because its file could not be written (for example a full disk), not because of the network.</summary>
    public bool WriteFailed { get; private set; }

    /// <summary>The reply body as UTF-8 text with a leading byte-order mark removed, or null without a body.</summary>
    public string? Text
    {
        get
        {
            if (_text == null && Bytes != null)
            {
                ReadOnlySpan<byte> body = Bytes;
                if (body.StartsWith("\uFEFF"u8))
                    body = body[3..];
                _text = Encoding.UTF8.GetString(body);
            }
            return _text;
        }
    }

    /// <summary>Stops the fetch. On the next poll it is done with the error "Aborted". No effect once done.</summary>
    public void Abort()
    {
        if (IsDone)
            return;
        lock (_lock)
        {
            _abortRequested = true;
            if (!_workerEnded)
                _abort.Cancel();
        }
    }

    internal SemaphoreSlim? Connections { get; init; }

    /// <summary>Run on the worker once the whole reply is on the disk in <see cref="ToFile"/>.</summary>
    internal Action<string>? Store { get; init; }

    /// <summary>Called by the worker once it holds one of <see cref="Connections"/>.</summary>
    internal void TookConnection() => _holdsConnection = 1;

    /// <summary>Gives the shared connection back, at most once: the work after the reply's last byte needs none.</summary>
    internal void ReleaseConnection()
    {
        if (Interlocked.Exchange(ref _holdsConnection, 0) == 1)
            Connections!.Release();
    }

    /// <summary>Set by the worker around file operations, so that their failures count as write failures.</summary>
    internal bool WritingFile { get; set; }

    /// <summary>Cancelled by <see cref="Abort"/> and when the fetcher is disposed.</summary>
    internal CancellationToken Token { get; }

    /// <summary>Called by the worker when it is finished with the fetch (or by the fetcher when no worker was started).</summary>
    internal void EndWorker()
    {
        lock (_lock)
        {
            _workerEnded = true;
            _abort.Dispose();
        }
    }

    internal void ReportStatus(int status)
    {
        lock (_lock) _status = status;
    }

    internal void ReportProgress(long received, long? length)
    {
        lock (_lock)
        {
            _received = received;
            _length = length;
        }
    }

    internal void Succeed(byte[]? bytes)
    {
        lock (_lock)
        {
            if (_finished)
                return;
            _finished = true;
            _bytes = bytes;
        }
    }

    internal void FailWrite(string error)
    {
        lock (_lock)
        {
            if (_finished)
                return;
            _finished = true;
            _error = error;
            _writeFailed = true;
        }
    }

    internal void Fail(string error)
    {
        lock (_lock)
        {
            if (_finished)
                return;
            _finished = true;
            _error = error;
        }
    }

    /// <summary>Makes the worker's latest state visible. Answers true on the poll where the fetch becomes done.</summary>
    internal bool Publish()
    {
        if (IsDone)
            return false;
        lock (_lock)
        {
            StatusCode = _status;
            BytesReceived = _received;
            if (_length is > 0)
                Progress = (float)Math.Clamp((double)_received / _length.Value, 0, 1);
            if (_abortRequested)
            {
                Error = AbortedError;
                IsDone = true;
            }
            else if (_finished)
            {
                Error = _error;
                Bytes = _bytes;
                WriteFailed = _writeFailed;
                if (_error == null)
                    Progress = 1;
                IsDone = true;
            }
        }
        return IsDone;
    }
}
