using System.Text.Json;
using Microsoft.AspNetCore.Http;

namespace Tavlo.ContentServer;

/// <summary>
/// Counts what the server serves: requests and bytes per file over the last minute and hour, the
/// clients that polled the status in the last five minutes (the players online), the first-run
/// downloads completed (one client fetched every archive of the configuration: every archive in the
/// folder but the ending archive, which only the warning period fetches) and the 4xx and 5xx replies.
/// Times come from the clock's monotonic stamps, so a wall clock at either end of its range changes nothing.
/// </summary>
public sealed class ServerFigures
{
    /// <summary>A client counts as online this long after its last status poll.</summary>
    public static readonly TimeSpan OnlineWindow = TimeSpan.FromMinutes(5);

    // A client that fetched part of the archives and went quiet this long is forgotten.
    private static readonly TimeSpan ProgressWindow = TimeSpan.FromHours(1);

    private readonly Lock _lock = new();
    private readonly TimeProvider _time;
    private readonly long _start;
    private readonly Dictionary<string, long> _archives;
    private readonly Dictionary<string, RollingCounts> _files = new(StringComparer.Ordinal);
    private readonly RollingCounts _all = new();
    private readonly RollingCounts _clientErrors = new();
    private readonly RollingCounts _serverErrors = new();
    private readonly Dictionary<string, long> _polls = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Progress> _downloads = new(StringComparer.Ordinal);
    private long _firstRuns;

    public ServerFigures(TimeProvider time, string root)
    {
        _time = time;
        _start = time.GetTimestamp();
        _archives = FirstRunArchives(root);
    }

    /// <summary>The archives a first run fetches, by name, with their lengths.</summary>
    public IReadOnlyDictionary<string, long> Archives => _archives;

    internal async Task Record(HttpContext context, RequestDelegate next)
    {
        await next(context).ConfigureAwait(false);

        int status = context.Response.StatusCode;
        string path = context.Request.Path.Value ?? "/";
        bool served = status is StatusCodes.Status200OK or StatusCodes.Status206PartialContent or StatusCodes.Status304NotModified;
        bool isFile = served && !ServedFiles.IsConsolePath(context.Request.Path);
        long bytes = served && HttpMethods.IsGet(context.Request.Method) && !context.RequestAborted.IsCancellationRequested
            ? context.Response.ContentLength ?? 0 : 0;
        string client = context.Connection.RemoteIpAddress?.ToString() ?? "";
        long second = Now();

        lock (_lock)
        {
            if (status >= 500)
                _serverErrors.Add(second, 0);
            else if (status >= 400)
                _clientErrors.Add(second, 0);
            if (!isFile)
                return;
            string name = path.TrimStart('/');
            if (!_files.TryGetValue(name, out var counts))
                _files[name] = counts = new RollingCounts();
            counts.Add(second, bytes);
            _all.Add(second, bytes);
            if (name == StatusFile.FileName)
                _polls[client] = second;
            else if (bytes > 0 && _archives.TryGetValue(name, out long length))
                AddDownload(client, name, bytes, length, second);
        }
    }

    /// <summary>The figures as of now.</summary>
    public FiguresSnapshot Snapshot()
    {
        long second = Now();
        lock (_lock)
        {
            Forget(second);
            var files = _files
                .Select(pair => new FileFigures(pair.Key, pair.Value.LastMinute(second), pair.Value.LastHour(second)))
                .Where(file => file.HourRequests > 0)
                .OrderByDescending(file => file.HourBytes).ThenBy(file => file.Name, StringComparer.Ordinal)
                .ToArray();
            var (requests, bytes) = _all.PerMinute(second);
            return new FiguresSnapshot
            {
                Files = files,
                Online = _polls.Count,
                FirstRunDownloads = _firstRuns,
                ClientErrorsLastMinute = _clientErrors.LastMinute(second).Requests,
                ClientErrorsLastHour = _clientErrors.LastHour(second).Requests,
                ServerErrorsLastMinute = _serverErrors.LastMinute(second).Requests,
                ServerErrorsLastHour = _serverErrors.LastHour(second).Requests,
                RequestsPerMinute = requests,
                BytesPerMinute = bytes,
            };
        }
    }

    private long Now() => (long)_time.GetElapsedTime(_start).TotalSeconds;

    private void AddDownload(string client, string name, long bytes, long length, long second)
    {
        if (!_downloads.TryGetValue(client, out var progress))
            _downloads[client] = progress = new Progress();
        progress.LastSeen = second;
        progress.Bytes[name] = progress.Bytes.GetValueOrDefault(name) + bytes;
        if (progress.Bytes[name] >= length)
            progress.Done.Add(name);
        if (progress.Done.Count < _archives.Count)
            return;
        // A second player behind the same address starts over.
        _firstRuns++;
        _downloads.Remove(client);
    }

    private void Forget(long second)
    {
        foreach (var (client, seen) in _polls.ToArray())
        {
            if (second - seen > OnlineWindow.TotalSeconds)
                _polls.Remove(client);
        }
        foreach (var (client, progress) in _downloads.ToArray())
        {
            if (second - progress.LastSeen > ProgressWindow.TotalSeconds)
                _downloads.Remove(client);
        }
    }

    private static Dictionary<string, long> FirstRunArchives(string root)
    {
        string? ending = EndingArchive(root);
        return Directory.EnumerateFiles(root, "*.bin")
            .Select(path => new FileInfo(path))
            .Where(file => file.Name != ending && !file.Name.StartsWith('.') && file.LinkTarget is null)
            .ToDictionary(file => file.Name, file => file.Length, StringComparer.Ordinal);
    }

    // The last segment of the ending reply's address, as the game takes it.
    private static string? EndingArchive(string root)
    {
        try
        {
            using var reply = JsonDocument.Parse(File.ReadAllText(Path.Combine(root, EventUrlFile.EndingReplyFileName)));
            string? address = reply.RootElement.GetProperty("androidurl").GetString();
            return address is null ? null : address[(address.LastIndexOf('/') + 1)..];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or KeyNotFoundException or InvalidOperationException)
        {
            return null;
        }
    }

    private sealed class Progress
    {
        public Dictionary<string, long> Bytes { get; } = new(StringComparer.Ordinal);

        public HashSet<string> Done { get; } = new(StringComparer.Ordinal);

        public long LastSeen { get; set; }
    }
}
