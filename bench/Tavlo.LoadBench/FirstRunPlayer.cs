using System.Diagnostics;

namespace Tavlo.LoadBench;

/// <summary>
/// One player's first run, as the game makes it: the event-URL file, the status, then every archive of
/// the configuration over a few connections of its own, each body read to its end and its length checked.
/// </summary>
public static class FirstRunPlayer
{
    public static async Task<TimeSpan> PlayAsync(string baseUrl, IReadOnlyList<(string Name, long Length)> archives, int connections, CancellationToken ct)
    {
        using var handler = new SocketsHttpHandler { MaxConnectionsPerServer = connections, UseCookies = false, UseProxy = false };
        using var http = new HttpClient(handler) { BaseAddress = new Uri(baseUrl), Timeout = TimeSpan.FromMinutes(2) };
        var clock = Stopwatch.StartNew();
        var buffer = new byte[64 * 1024];
        await FetchAsync(http, "/get-eventurl.txt", null, buffer, ct);
        await FetchAsync(http, "/status", null, buffer, ct);
        int next = -1;
        var workers = Enumerable.Range(0, connections).Select(_ => Task.Run(async () =>
        {
            var own = new byte[64 * 1024];
            for (int i = Interlocked.Increment(ref next); i < archives.Count; i = Interlocked.Increment(ref next))
                await FetchAsync(http, "/" + archives[i].Name, archives[i].Length, own, ct);
        }, ct));
        await Task.WhenAll(workers);
        return clock.Elapsed;
    }

    private static async Task FetchAsync(HttpClient http, string path, long? length, byte[] buffer, CancellationToken ct)
    {
        using var reply = await http.GetAsync(path, HttpCompletionOption.ResponseHeadersRead, ct);
        reply.EnsureSuccessStatusCode();
        await using var body = await reply.Content.ReadAsStreamAsync(ct);
        long read = 0;
        for (int n; (n = await body.ReadAsync(buffer, ct)) > 0;)
            read += n;
        if (length is not null && read != length)
            throw new IOException($"{path}: {read} bytes of {length}");
    }
}
