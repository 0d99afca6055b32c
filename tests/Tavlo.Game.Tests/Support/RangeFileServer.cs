using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.RegularExpressions;

namespace Tavlo.Game.Tests;

/// <summary>
/// A raw HTTP/1.1 server on 127.0.0.1 that serves one body at every path, honours "bytes=N-" and
/// "bytes=N-M" ranges and records the Range header of every request. It can misbehave on purpose:
/// ignore ranges (200 with the whole body) or cut the body off after some bytes.
/// </summary>
public sealed partial class RangeFileServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private volatile byte[] _body;

    public RangeFileServer(byte[] body, DateTimeOffset lastModified)
    {
        _body = body;
        LastModified = lastModified;
        _listener.Start();
        _ = AcceptLoopAsync();
    }

    public string Url => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/file.bin";

    public DateTimeOffset LastModified { get; set; }

    /// <summary>Answer every request with 200 and the whole body, and name no Accept-Ranges.</summary>
    public bool IgnoreRanges { get; set; }

    /// <summary>Send at most this many body bytes of a reply, then close the connection.</summary>
    public long? CutOffAfter { get; set; }

    /// <summary>The Range header of each GET so far, in order ("" when none was sent).</summary>
    public ConcurrentQueue<string> Ranges { get; } = new();

    public byte[] Body
    {
        get => _body;
        set => _body = value;
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }

    private async Task AcceptLoopAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            _ = ServeAsync(client);
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                string head = await ReadHeadAsync(stream);
                string range = RangeHeader().Match(head) is { Success: true } m ? m.Groups[1].Value.Trim() : "";
                Ranges.Enqueue(range);
                await RespondAsync(stream, range);
            }
            catch (IOException)
            {
                // The client may drop the connection (an address check reads only the headers).
            }
        }
    }

    private async Task RespondAsync(Stream stream, string range)
    {
        byte[] body = _body;
        long from = 0, to = body.Length - 1;
        string status = "200 OK";
        var headers = new StringBuilder();
        headers.Append(CultureInfo.InvariantCulture, $"Last-Modified: {LastModified.ToUniversalTime():R}\r\n");
        if (!IgnoreRanges)
        {
            headers.Append("Accept-Ranges: bytes\r\n");
            if (RangeValue().Match(range) is { Success: true } r)
            {
                from = long.Parse(r.Groups[1].Value, CultureInfo.InvariantCulture);
                if (r.Groups[2].Success)
                    to = Math.Min(to, long.Parse(r.Groups[2].Value, CultureInfo.InvariantCulture));
                if (from >= body.Length)
                {
                    await WriteAsync(stream, $"HTTP/1.1 416 Range Not Satisfiable\r\nConnection: close\r\nContent-Range: bytes */{body.Length}\r\nContent-Length: 0\r\n\r\n");
                    return;
                }
                status = "206 Partial Content";
                headers.Append(CultureInfo.InvariantCulture, $"Content-Range: bytes {from}-{to}/{body.Length}\r\n");
            }
        }
        long length = to - from + 1;
        await WriteAsync(stream, $"HTTP/1.1 {status}\r\nConnection: close\r\nContent-Type: application/octet-stream\r\nContent-Length: {length}\r\n{headers}\r\n");
        long send = CutOffAfter is { } cut ? Math.Min(cut, length) : length;
        await stream.WriteAsync(body.AsMemory((int)from, (int)send));
        await stream.FlushAsync();
    }

    private static Task WriteAsync(Stream stream, string text) => stream.WriteAsync(Encoding.ASCII.GetBytes(text)).AsTask();

    private static async Task<string> ReadHeadAsync(Stream stream)
    {
        var head = new StringBuilder();
        var one = new byte[1];
        while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
        {
            if (await stream.ReadAsync(one) == 0)
                break;
            head.Append((char)one[0]);
        }
        return head.ToString();
    }

    [GeneratedRegex(@"^Range:(.*)$", RegexOptions.Multiline | RegexOptions.IgnoreCase)]
    private static partial Regex RangeHeader();

    [GeneratedRegex(@"^bytes=(\d+)-(\d+)?$")]
    private static partial Regex RangeValue();
}
