using System.Globalization;
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography.X509Certificates;
using System.Text;

namespace Tavlo.Testing;

/// <summary>
/// A raw HTTP/1.1 server on 127.0.0.1 and a free port, so that tests decide every byte of the reply
/// and when it is sent. One request per connection. Shared by the test projects (linked into each).
/// </summary>
internal sealed class LoopbackHttpServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Func<LoopbackRequest, Stream, Task> _respond;
    private readonly CancellationTokenSource _stop = new();
    private readonly X509Certificate2? _certificate;

    /// <param name="respond">Gets the request's head and the connection; writes the whole reply.</param>
    /// <param name="certificate">Serves TLS with this certificate instead of plain HTTP.</param>
    public LoopbackHttpServer(Func<LoopbackRequest, Stream, Task> respond, X509Certificate2? certificate = null)
    {
        _respond = respond;
        _certificate = certificate;
        _listener.Start();
        _ = AcceptLoopAsync();
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    public string Url(string path) => $"{(_certificate == null ? "http" : "https")}://127.0.0.1:{Port}{path}";

    public static Task WriteHeadAsync(Stream stream, string statusLine, long? contentLength, params string[] headers)
    {
        var head = new StringBuilder($"HTTP/1.1 {statusLine}\r\nConnection: close\r\n");
        if (contentLength is { } length)
            head.Append(CultureInfo.InvariantCulture, $"Content-Length: {length}\r\n");
        foreach (string header in headers)
            head.Append(header).Append("\r\n");
        head.Append("\r\n");
        return stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString())).AsTask();
    }

    public static async Task WriteReplyAsync(Stream stream, string statusLine, byte[] body, params string[] headers)
    {
        await WriteHeadAsync(stream, statusLine, body.Length, headers);
        await stream.WriteAsync(body);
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
                Stream stream = client.GetStream();
                if (_certificate != null)
                {
                    var tls = new SslStream(stream);
                    await tls.AuthenticateAsServerAsync(_certificate);
                    stream = tls;
                }
                var request = await ReadRequestAsync(stream);
                await _respond(request, stream);
                await stream.FlushAsync();
            }
            catch (Exception e) when (e is IOException or SocketException or System.Security.Authentication.AuthenticationException or OperationCanceledException or ObjectDisposedException)
            {
                // The client went away (an abort or a refused reply); nothing to answer.
            }
        }
    }

    private static async Task<LoopbackRequest> ReadRequestAsync(Stream stream)
    {
        var head = new List<byte>();
        var one = new byte[1];
        while (!(head.Count >= 4 && head[^4] == '\r' && head[^3] == '\n' && head[^2] == '\r' && head[^1] == '\n'))
        {
            if (await stream.ReadAsync(one) == 0)
                throw new IOException("connection closed inside the request head");
            head.Add(one[0]);
        }
        return new LoopbackRequest(Encoding.ASCII.GetString(head.ToArray()));
    }
}
