using System.Buffers;
using System.Net;
using Tavlo.Engine.Logging;
using Tavlo.Engine.Storage;

namespace Tavlo.Engine.Net;

/// <summary>
/// Starts GETs and, when polled once per frame, makes their progress visible on the frame loop's
/// thread. Addresses: https (certificates checked as usual), plain http to loopback hosts only,
/// file:// addresses and absolute paths of local files. A failure of any kind is an error text on the
/// fetch and a warning in the log; nothing throws to the caller.
/// </summary>
public sealed class HttpFetcher : IDisposable
{
    public const long DefaultMaxBodyBytes = 512L * 1024 * 1024;

    private const int MaxRedirects = 10;
    private const int BufferSize = 64 * 1024;

    private readonly Log _log;
    private readonly long _maxBodyBytes;
    private readonly TimeSpan _timeout;
    private readonly HttpClient _client;
    private readonly CancellationTokenSource _stopping = new();
    private readonly List<HttpFetch> _running = [];
    private readonly BatchedFlush _flush = new();
    private bool _disposed;

    /// <param name="maxBodyBytes">A longer reply fails instead of filling memory.</param>
    /// <param name="timeout">How long to wait for the reply's headers and, after that, for each piece of its body (100 s by default).</param>
    public HttpFetcher(Log log, long maxBodyBytes = DefaultMaxBodyBytes, TimeSpan? timeout = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxBodyBytes);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(maxBodyBytes, Array.MaxLength);
        _log = log;
        _maxBodyBytes = maxBodyBytes;
        _timeout = timeout ?? TimeSpan.FromSeconds(100);
        // Redirects are followed by hand so that every hop obeys the same address rules.
        _client = new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false, UseCookies = false })
        {
            Timeout = Timeout.InfiniteTimeSpan,
        };
    }

    public HttpFetch Get(string url) => Start(url, null, null);

    /// <summary>
    /// A GET whose reply is streamed into <paramref name="path"/> (created or truncated) instead of
    /// held in memory, and is on the disk when the fetch is done; <see cref="HttpFetch.Bytes"/> stays null. A failure leaves whatever was
    /// written; <see cref="HttpFetch.WriteFailed"/> tells a failed write from a failed fetch.
    /// </summary>
    /// <param name="connections">Shared by fetches that may run only so many at a time; they wait for it in the order they were started.</param>
    /// <param name="store">
    /// Run on the worker once the whole reply is on the disk in <paramref name="path"/>, before the fetch
    /// is done: it checks the file and moves it where it belongs, so that this need not wait for a frame.
    /// What it throws fails the fetch; an <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>
    /// counts as a failed write.
    /// </param>
    public HttpFetch GetToFile(string url, string path, SemaphoreSlim? connections = null, Action<string>? store = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        return Start(url, path, connections, store);
    }

    private HttpFetch Start(string url, string? toFile, SemaphoreSlim? connections, Action<string>? store = null)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        ArgumentNullException.ThrowIfNull(url);
        var fetch = new HttpFetch(url, _stopping.Token) { ToFile = toFile, Connections = connections, Store = store };
        _running.Add(fetch);

        if (Path.IsPathFullyQualified(url))
            Start(fetch, () => ReadFileAsync(fetch, url));
        else if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
            Refuse(fetch, $"Not an absolute address or path: {url}");
        else if (uri.IsFile)
            Start(fetch, () => ReadFileAsync(fetch, uri.LocalPath));
        else if (Refusal(uri) is { } refusal)
            Refuse(fetch, refusal);
        else
            Start(fetch, () => DownloadAsync(fetch, uri));
        return fetch;
    }

    /// <summary>Called once per frame by the frame loop: publishes every running fetch's state and logs failures.</summary>
    public void Poll()
    {
        for (int i = 0; i < _running.Count; i++)
        {
            var fetch = _running[i];
            if (!fetch.Publish())
                continue;
            _running.RemoveAt(i--);
            if (fetch.Error == HttpFetch.AbortedError)
                _log.Info($"HTTP fetch aborted: {Redact(fetch.Url)}");
            else if (fetch.Error != null)
                _log.Warning($"HTTP fetch failed: {Redact(fetch.Url)}: {fetch.Error}");
        }
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        _stopping.Cancel();
        _client.Dispose();
    }

    private static string? Refusal(Uri uri) => uri.Scheme switch
    {
        "https" => null,
        "http" when uri.IsLoopback => null,
        // The content travels in the clear over plain http; only the machine itself is trusted with it.
        "http" => $"Plain http is only allowed to this machine (loopback); use https: {Redact(uri.OriginalString)}",
        _ => $"Unsupported address (https, http to loopback, file or an absolute path): {Redact(uri.OriginalString)}",
    };

    /// <summary>The address without a password or user name in it, for logs and error texts.</summary>
    private static string Redact(string url)
        => Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.UserInfo.Length > 0
            ? new UriBuilder(uri) { UserName = "***", Password = "" }.Uri.AbsoluteUri
            : url;

    private static void Refuse(HttpFetch fetch, string error)
    {
        fetch.Fail(error);
        fetch.EndWorker();
    }

    private void Start(HttpFetch fetch, Func<Task> work)
        => _ = Task.Run(async () =>
        {
            try
            {
                if (fetch.Connections is { } connections)
                {
                    await connections.WaitAsync(fetch.Token);
                    fetch.TookConnection();
                }
                await work();
            }
            catch (Exception e) when (fetch.WritingFile && e is IOException or UnauthorizedAccessException)
            {
                fetch.FailWrite($"Writing {fetch.ToFile} failed: {e.Message}");
            }
            catch (OperationCanceledException)
            {
                fetch.Fail(fetch.Token.IsCancellationRequested ? HttpFetch.AbortedError : $"Timed out: no data for {_timeout.TotalSeconds:0.###} s");
            }
            catch (HttpRequestException e)
            {
                fetch.Fail(e.InnerException != null && e.Message.Contains("inner exception", StringComparison.Ordinal)
                    ? $"{e.Message.Replace(", see inner exception.", "", StringComparison.Ordinal)}: {e.InnerException.Message}"
                    : e.Message);
            }
            catch (Exception e)
            {
                fetch.Fail(e.Message);
            }
            finally
            {
                fetch.ReleaseConnection();
                fetch.EndWorker();
            }
        });

    private async Task ReadFileAsync(HttpFetch fetch, string path)
    {
        FileStream file;
        try
        {
            file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, BufferSize, useAsync: true);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            fetch.Fail($"File not found: {path}");
            return;
        }
        await using (file)
            await ReadIntoFetchAsync(fetch, file, file.Length, fetch.Token);
    }

    private async Task DownloadAsync(HttpFetch fetch, Uri uri)
    {
        using var idle = CancellationTokenSource.CreateLinkedTokenSource(fetch.Token);
        for (int hop = 0; ; hop++)
        {
            idle.CancelAfter(_timeout);
            using var response = await _client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, idle.Token);
            fetch.ReportStatus((int)response.StatusCode);

            if (IsRedirect(response.StatusCode) && response.Headers.Location is { } location)
            {
                if (hop == MaxRedirects)
                    throw new HttpRequestException($"Too many redirects (more than {MaxRedirects})");
                uri = location.IsAbsoluteUri ? location : new Uri(uri, location);
                if (Refusal(uri) is { } refusal)
                    throw new HttpRequestException($"Redirect refused: {refusal}");
                continue;
            }

            if (!response.IsSuccessStatusCode)
            {
                fetch.Fail($"HTTP {(int)response.StatusCode} {response.ReasonPhrase}".TrimEnd());
                return;
            }

            await using var body = await response.Content.ReadAsStreamAsync(idle.Token);
            await ReadIntoFetchAsync(fetch, body, response.Content.Headers.ContentLength, idle.Token, idle);
            return;
        }
    }

    private static bool IsRedirect(HttpStatusCode status) => status is HttpStatusCode.MovedPermanently or HttpStatusCode.Found
        or HttpStatusCode.SeeOther or HttpStatusCode.TemporaryRedirect or HttpStatusCode.PermanentRedirect;

    private async Task ReadIntoFetchAsync(HttpFetch fetch, Stream body, long? length, CancellationToken token, CancellationTokenSource? idle = null)
    {
        if (fetch.ToFile is null)
        {
            fetch.Succeed(await ReadBodyAsync(fetch, body, length, token, idle));
            return;
        }
        if (length > _maxBodyBytes)
            throw new InvalidDataException(TooLarge(length.Value.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        fetch.WritingFile = true;
        // Written in the reply's own chunks, so the file needs no buffer of its own; the chunk buffer is
        // borrowed, since a first run fetches a hundred and more archives.
        var buffer = ArrayPool<byte>.Shared.Rent(BufferSize);
        try
        {
            await WriteBodyAsync(fetch, fetch.ToFile, body, length, buffer, idle, token);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
        if (fetch.Store is { } store)
        {
            token.ThrowIfCancellationRequested();
            fetch.WritingFile = true;
            store(fetch.ToFile);
        }
        fetch.WritingFile = false;
        fetch.Succeed(null);
    }

    private async Task WriteBodyAsync(HttpFetch fetch, string path, Stream body, long? length, byte[] buffer, CancellationTokenSource? idle, CancellationToken token)
    {
        await using (var file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0, useAsync: true))
        {
            fetch.WritingFile = false;
            fetch.ReportProgress(0, length);
            long received = 0;
            while (true)
            {
                idle?.CancelAfter(_timeout);
                int n = await body.ReadAsync(buffer, token);
                if (n == 0)
                    break;
                received += n;
                if (received > (length ?? _maxBodyBytes))
                    throw new InvalidDataException(length is null ? TooLarge("more than " + _maxBodyBytes) : $"The reply is longer than its stated {length} bytes");
                fetch.WritingFile = true;
                await file.WriteAsync(buffer.AsMemory(0, n), token);
                fetch.WritingFile = false;
                fetch.ReportProgress(received, length);
            }
            if (received < length)
                throw new IOException($"The reply ended after {received} of {length} bytes");
            // The next queued fetch may use the connection while this file goes to the disk.
            fetch.ReleaseConnection();
        }
        fetch.WritingFile = true;
        // Before the store step, so that a file moved to its final name is on the disk whole; in a
        // batch with the files that finish meanwhile, off the frame loop.
        await _flush.FlushAsync(path).WaitAsync(token);
    }

    /// <summary>Reads the whole body within the size cap, reporting progress; <paramref name="idle"/> is re-armed before every read.</summary>
    private async Task<byte[]> ReadBodyAsync(HttpFetch fetch, Stream body, long? length, CancellationToken token, CancellationTokenSource? idle = null)
    {
        if (length > _maxBodyBytes)
            throw new InvalidDataException(TooLarge(length.Value.ToString(System.Globalization.CultureInfo.InvariantCulture)));

        fetch.ReportProgress(0, length);
        if (length is { } known)
        {
            var bytes = new byte[known];
            int read = 0;
            while (read < bytes.Length)
            {
                idle?.CancelAfter(_timeout);
                int n = await body.ReadAsync(bytes.AsMemory(read, Math.Min(BufferSize, bytes.Length - read)), token);
                if (n == 0)
                    throw new IOException($"The reply ended after {read} of {known} bytes");
                read += n;
                fetch.ReportProgress(read, length);
            }
            return bytes;
        }

        using var collected = new MemoryStream();
        var buffer = new byte[BufferSize];
        while (true)
        {
            idle?.CancelAfter(_timeout);
            int n = await body.ReadAsync(buffer, token);
            if (n == 0)
                return collected.ToArray();
            if (collected.Length + n > _maxBodyBytes)
                throw new InvalidDataException(TooLarge("more than " + _maxBodyBytes));
            collected.Write(buffer, 0, n);
            fetch.ReportProgress(collected.Length, null);
        }
    }

    private string TooLarge(string size) => $"Reply too large: {size} bytes, the limit is {_maxBodyBytes} bytes";
}
