using System.Diagnostics.CodeAnalysis;
using System.Net.Sockets;
using Tavlo.ContentServer;
using Tavlo.Engine.Logging;

namespace Tavlo.Desktop;

/// <summary>
/// The content server the program brings along: the server folder copied next to the program,
/// served on 127.0.0.1 at a free port for as long as the program runs. Its socket listens from the
/// start, so its address is known at once; the server itself comes up on a worker once
/// <see cref="Serve"/> is called (after the first frame), and a request made meanwhile waits on the socket.
/// </summary>
public sealed class EmbeddedContentServer : IDisposable
{
    public const string FolderName = "ContentServer";

    private readonly Socket _listener;
    private readonly Log _log;
    private readonly Lock _lock = new();
    private Task<ContentServerHost>? _starting;

    private EmbeddedContentServer(Socket listener, string root, Log log)
    {
        _listener = listener;
        _log = log;
        BaseUrl = ContentServerHost.BaseUrlOf(listener);
        Root = root;
    }

    public string BaseUrl { get; }

    public string Root { get; }

    /// <summary>Takes a socket for serving <paramref name="folder"/>; null (with the reason logged) when none can be had.</summary>
    public static EmbeddedContentServer? Listen(string folder, Log log)
    {
        string root = Path.GetFullPath(folder);
        try
        {
            return new EmbeddedContentServer(ContentServerHost.Listen(), root, log);
        }
        catch (SocketException ex)
        {
            log.Error($"The embedded content server could not start on {root}: {ex.Message}");
            return null;
        }
    }

    /// <summary>Brings the server up on a worker (once; later calls answer the same start); <paramref name="failed"/> runs if it cannot start.</summary>
    public Task Serve(Action? failed = null)
    {
        lock (_lock)
        {
            if (_starting != null)
                return _starting;
            _starting = Task.Run(() => ContentServerHost.StartAsync(Root, _listener));
        }
        _starting.ContinueWith(_ => _log.Info($"Embedded content server serving {Root} at {BaseUrl}"),
            CancellationToken.None, TaskContinuationOptions.OnlyOnRanToCompletion, TaskScheduler.Default);
        if (failed != null)
            _starting.ContinueWith(_ => failed(), CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
        return _starting;
    }

    /// <summary>Waits for the server to be up (starting it if nothing did); false, with the reason logged, when it could not start.</summary>
    public bool WaitUntilUp()
    {
        Serve();
        return TryGetHost(out _, report: true);
    }

    /// <summary>Stops the server once it is up, or gives back its socket if it never started.</summary>
    public void Dispose()
    {
        bool started;
        lock (_lock)
            started = _starting != null;
        if (!started)
            _listener.Dispose();
        else if (TryGetHost(out var host, report: false))
            host.StopAsync().GetAwaiter().GetResult();
    }

    private bool TryGetHost([NotNullWhen(true)] out ContentServerHost? host, bool report)
    {
        try
        {
            host = _starting!.GetAwaiter().GetResult();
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
