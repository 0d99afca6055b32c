using System.Net;

namespace Tavlo.EndToEnd.Tests;

/// <summary>
/// A static file server on loopback whose gated files (those the test names) are held back until the
/// test lets a number of them through, so that a download can be watched at the stage the test chooses
/// however fast or slow the machine is. Other files are served at once.
/// </summary>
internal sealed class GatedFileServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly string _root;
    private readonly Func<string, bool> _gated;
    private readonly SemaphoreSlim _gate = new(0);
    private readonly CancellationTokenSource _stop = new();

    public GatedFileServer(string root, Func<string, bool> gated)
    {
        _root = root;
        _gated = gated;
        int port = FreePort();
        BaseUrl = $"http://127.0.0.1:{port}";
        _listener.Prefixes.Add(BaseUrl + "/");
        _listener.Start();
        _ = Task.Run(AcceptAsync);
    }

    public string BaseUrl { get; }

    /// <summary>Lets <paramref name="count"/> more gated replies go out.</summary>
    public void Let(int count) => _gate.Release(count);

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Close();
    }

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
                return;
            }
            _ = Task.Run(() => ReplyAsync(context));
        }
    }

    private async Task ReplyAsync(HttpListenerContext context)
    {
        string name = Path.GetFileName(context.Request.Url!.AbsolutePath);
        string path = Path.Combine(_root, name);
        using var response = context.Response;
        try
        {
            if (_gated(name))
                await _gate.WaitAsync(_stop.Token);
            if (name.Length == 0 || !File.Exists(path))
            {
                response.StatusCode = 404;
                return;
            }
            await using var file = File.OpenRead(path);
            response.ContentLength64 = file.Length;
            await file.CopyToAsync(response.OutputStream, _stop.Token);
        }
        catch (Exception e) when (e is OperationCanceledException or HttpListenerException or ObjectDisposedException)
        {
            // The test is over, or the program went away mid-reply.
        }
    }

    private static int FreePort()
    {
        var probe = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }
}
