using System.Diagnostics.CodeAnalysis;
using System.Net.Sockets;
using Tavlo.ContentServer;
using Tavlo.Engine.Hosting;
using Tavlo.Engine.Logging;

namespace Tavlo.Desktop;

/// <summary>
/// The content server the program brings along: the server folder copied next to the program,
/// served on 127.0.0.1 at a free port for as long as the program runs. Its socket listens from the
/// start, so its address is known at once, while the server itself comes up on a worker beside the
/// first frames; a request made meanwhile waits on the socket.
/// </summary>
public sealed class EmbeddedContentServer : IDisposable
{
    public const string FolderName = "ContentServer";

    private readonly Task<ContentServerHost> _starting;
    private readonly Log _log;

    private EmbeddedContentServer(Task<ContentServerHost> starting, string baseUrl, string root, Log log)
    {
        _starting = starting;
        _log = log;
        BaseUrl = baseUrl;
        Root = root;
        _starting.ContinueWith(_ => log.Info($"Embedded content server serving {Root} at {BaseUrl}"),
            CancellationToken.None, TaskContinuationOptions.OnlyOnRanToCompletion, TaskScheduler.Default);
    }

    public string BaseUrl { get; }

    public string Root { get; }

    /// <summary>Starts serving <paramref name="folder"/> on a worker; null (with the reason logged) when not even its socket can be had.</summary>
    public static EmbeddedContentServer? Start(string folder, Log log)
    {
        string root = Path.GetFullPath(folder);
        Socket listener;
        try
        {
            listener = ContentServerHost.Listen();
        }
        catch (SocketException ex)
        {
            log.Error($"The embedded content server could not start on {root}: {ex.Message}");
            return null;
        }
        string baseUrl = ContentServerHost.BaseUrlOf(listener);
        return new EmbeddedContentServer(Task.Run(() => ContentServerHost.StartAsync(root, listener)), baseUrl, root, log);
    }

    /// <summary>Makes <paramref name="engine"/> quit as soon as the server turns out not to start.</summary>
    public void QuitIfItFails(GameEngine engine)
        => _starting.ContinueWith(_ => engine.Quit(), CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);

    /// <summary>Waits for the server to be up; false, with the reason logged, when it could not start.</summary>
    public bool WaitUntilUp() => TryGetHost(out _, report: true);

    /// <summary>Stops the server, once it is up.</summary>
    public void Dispose()
    {
        if (TryGetHost(out var host, report: false))
            host.StopAsync().GetAwaiter().GetResult();
    }

    private bool TryGetHost([NotNullWhen(true)] out ContentServerHost? host, bool report)
    {
        try
        {
            host = _starting.GetAwaiter().GetResult();
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException or SocketException)
        {
            if (report)
                _log.Error($"The embedded content server could not start on {Root}: {ex.Message}");
            host = null;
            return false;
        }
    }
}
