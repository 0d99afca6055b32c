using System.Collections.Concurrent;
using System.Globalization;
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
    private readonly LoopbackHttpServer _server;
    private volatile byte[] _body;

    public RangeFileServer(byte[] body, DateTimeOffset lastModified)
    {
        _body = body;
        LastModified = lastModified;
        _server = new LoopbackHttpServer((request, stream) =>
        {
            string range = request.Header("Range");
            Ranges.Enqueue(range);
            return RespondAsync(stream, range);
        });
    }

    public string Url => _server.Url("/file.bin");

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

    public void Dispose() => _server.Dispose();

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

    [GeneratedRegex(@"^bytes=(\d+)-(\d+)?$")]
    private static partial Regex RangeValue();
}
