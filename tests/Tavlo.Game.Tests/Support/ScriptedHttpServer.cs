using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.RegularExpressions;

namespace Tavlo.Game.Tests;

/// <summary>
/// A raw HTTP server on 127.0.0.1 that answers each request with whatever its script writes: the
/// script gets the request's number (0 for the first) and its Range header ("" when none) and
/// returns the reply's head and body bytes; the connection is closed after the body.
/// </summary>
public sealed partial class ScriptedHttpServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Func<int, string, (string Head, byte[] Body)> _script;
    private int _requests;

    public ScriptedHttpServer(Func<int, string, (string Head, byte[] Body)> script)
    {
        _script = script;
        _listener.Start();
        _ = AcceptLoopAsync();
    }

    public string Url => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/file.bin";

    public int Requests => _requests;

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
                var head = new StringBuilder();
                var one = new byte[1];
                while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal) && await stream.ReadAsync(one) > 0)
                    head.Append((char)one[0]);
                string range = RangeHeader().Match(head.ToString()) is { Success: true } m ? m.Groups[1].Value.Trim() : "";
                var (replyHead, body) = _script(Interlocked.Increment(ref _requests) - 1, range);
                await stream.WriteAsync(Encoding.ASCII.GetBytes(replyHead.TrimEnd('\r', '\n') + "\r\nConnection: close\r\n\r\n"));
                await stream.WriteAsync(body);
                await stream.FlushAsync();
            }
            catch (IOException)
            {
                // The client may drop the connection (an address check reads only the headers).
            }
        }
    }

    [GeneratedRegex(@"^Range:(.*)$", RegexOptions.Multiline | RegexOptions.IgnoreCase)]
    private static partial Regex RangeHeader();
}
