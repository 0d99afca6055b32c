namespace Tavlo.EndToEnd.Tests;

/// <summary>
/// A static file server on loopback whose gated files (those the test names) are held back until the
/// test lets a number of them through, so that a download can be watched at the stage the test chooses
/// however fast or slow the machine is. Other files are served at once; every reply closes its connection.
/// </summary>
internal sealed class GatedFileServer : IDisposable
{
    private readonly LoopbackHttpServer _server;
    private readonly SemaphoreSlim _gate = new(0);
    private readonly CancellationTokenSource _stop = new();

    public GatedFileServer(string root, Func<string, bool> gated)
    {
        _server = new LoopbackHttpServer(async (request, stream) =>
        {
            string name = Path.GetFileName(request.Path.Split('?')[0]);
            if (gated(name))
                await _gate.WaitAsync(_stop.Token);
            string path = Path.Combine(root, name);
            if (name.Length == 0 || !File.Exists(path))
            {
                await LoopbackHttpServer.WriteReplyAsync(stream, "404 Not Found", []);
                return;
            }
            await using var file = File.OpenRead(path);
            await LoopbackHttpServer.WriteHeadAsync(stream, "200 OK", file.Length, "Content-Type: application/octet-stream");
            await file.CopyToAsync(stream, _stop.Token);
        });
    }

    public string BaseUrl => _server.Url("");

    /// <summary>Lets <paramref name="count"/> more gated replies go out.</summary>
    public void Let(int count) => _gate.Release(count);

    public void Dispose()
    {
        _stop.Cancel();
        _server.Dispose();
    }
}
