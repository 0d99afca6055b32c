/*
 * Serves the files of one folder over loopback HTTP and holds every reply back by a fixed delay.
 * The constructor picks a free port, starts the listener and leaves an accept loop running in the
 * background. The loop gives each request a task of its own, so the delays of simultaneous
 * requests overlap instead of adding up. Disposing closes the listener, which ends the loop.
 */
using System.Net;

namespace Tavlo.EndToEnd.Tests;

/// <summary>
/// A static file server on loopback that waits a fixed time before every reply, standing in for a
/// distant server's round trip.
/// </summary>
internal sealed class DelayedFileServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly string _root;
    private readonly TimeSpan _delay;

    public DelayedFileServer(string root, TimeSpan delay)
    {
        _root = root;
        _delay = delay;
        int port = FreePort();
        BaseUrl = $"http://127.0.0.1:{port}";
        _listener.Prefixes.Add(BaseUrl + "/");
        _listener.Start();
        _ = Task.Run(AcceptAsync);
    }

    public string BaseUrl { get; }

    public void Dispose() => _listener.Close();

    private async Task AcceptAsync()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException)
            {
                // Closing the listener makes the pending wait throw, which is the normal way out
                // of the loop.
                return;
            }
            _ = Task.Run(() => ReplyAsync(context));
        }
    }

    private async Task ReplyAsync(HttpListenerContext context)
    {
        await Task.Delay(_delay);
        // Only the last path segment counts: /a/b.png is looked up as b.png directly in the root,
        // and / gives an empty name and so a 404.
        string name = Path.GetFileName(context.Request.Url!.AbsolutePath);
        string path = Path.Combine(_root, name);
        using var response = context.Response;
        if (name.Length == 0 || !File.Exists(path))
        {
            response.StatusCode = 404;
            return;
        }
        await using var file = File.OpenRead(path);
        response.ContentLength64 = file.Length;
        await file.CopyToAsync(response.OutputStream);
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose an unused port, which must be read before the probe stops.
        var probe = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }
}
