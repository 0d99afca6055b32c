using System.Text;

namespace Tavlo.Game.Tests;

/// <summary>
/// A raw HTTP server on 127.0.0.1 that answers each request with whatever its script writes: the
/// script gets the request's number (0 for the first) and its Range header ("" when none) and
/// returns the reply's head and body bytes; the connection is closed after the body.
/// </summary>
public sealed class ScriptedHttpServer : IDisposable
{
    private readonly LoopbackHttpServer _server;
    private int _requests;

    public ScriptedHttpServer(Func<int, string, (string Head, byte[] Body)> script)
    {
        _server = new LoopbackHttpServer(async (request, stream) =>
        {
            var (head, body) = script(Interlocked.Increment(ref _requests) - 1, request.Header("Range"));
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head.TrimEnd('\r', '\n') + "\r\nConnection: close\r\n\r\n"));
            await stream.WriteAsync(body);
        });
    }

    public string Url => _server.Url("/file.bin");

    public int Requests => _requests;

    public void Dispose() => _server.Dispose();
}
