using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Server.Kestrel.Transport.Sockets;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Tavlo.ContentServer;

/// <summary>
/// Serves a content folder as a static site on 127.0.0.1: the archives, "get-eventurl.txt" and
/// "status", with byte ranges, Content-Length, Last-Modified and Accept-Ranges. Nothing outside
/// the folder is reachable, not even through a symbolic link inside it. With an operator password in
/// its settings it also serves the operator console under "/console".
/// </summary>
public sealed class ContentServerHost : IAsyncDisposable
{
    // As Kestrel's own listening socket: enough for a first run's connections made before the server is up.
    private const int ListenBacklog = 512;

    private readonly WebApplication _app;
    private readonly PhysicalFileProvider _files;
    private int _stopped;

    private ContentServerHost(WebApplication app, PhysicalFileProvider files, string root, string baseUrl, ServerFigures figures)
    {
        _app = app;
        _files = files;
        Root = root;
        BaseUrl = baseUrl;
        Figures = figures;
    }

    /// <summary>Absolute path of the served folder.</summary>
    public string Root { get; }

    /// <summary>Scheme, host and port, without a trailing slash, e.g. "http://127.0.0.1:37601".</summary>
    public string BaseUrl { get; }

    /// <summary>What the server has served lately, as the operator console shows it.</summary>
    public ServerFigures Figures { get; }

    /// <summary>Starts serving <paramref name="root"/>; port 0 lets the system pick a free one.</summary>
    public static Task<ContentServerHost> StartAsync(string root, int port = 0, CancellationToken ct = default)
        => StartAsync(root, port, new ContentServerOptions(), ct);

    /// <summary>Starts serving <paramref name="root"/> with <paramref name="options"/>; port 0 lets the system pick a free one.</summary>
    public static Task<ContentServerHost> StartAsync(string root, int port, ContentServerOptions options, CancellationToken ct = default)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(port);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(port, IPEndPoint.MaxPort);
        return StartAsync(root, port, null, options, ct);
    }

    /// <summary>
    /// A socket already listening on 127.0.0.1 at a free port: its address is known at once, and a client
    /// that connects before <see cref="StartAsync(string, Socket, CancellationToken)"/> has the server up waits
    /// in its queue instead of being refused.
    /// </summary>
    public static Socket Listen()
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            socket.Listen(ListenBacklog);
            return socket;
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }

    /// <summary>The address of a socket made by <see cref="Listen"/>, as <see cref="BaseUrl"/> will give it.</summary>
    public static string BaseUrlOf(Socket listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        return $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndPoint!).Port}";
    }

    /// <summary>Starts serving <paramref name="root"/> on <paramref name="listener"/> (from <see cref="Listen"/>), which the server owns from now on.</summary>
    public static async Task<ContentServerHost> StartAsync(string root, Socket listener, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(listener);
        try
        {
            return await StartAsync(root, ((IPEndPoint)listener.LocalEndPoint!).Port, listener, new ContentServerOptions(), ct).ConfigureAwait(false);
        }
        catch
        {
            // A server that did not come up refuses the connections waiting on its socket, rather than leaving them hanging.
            listener.Dispose();
            throw;
        }
    }

    private static async Task<ContentServerHost> StartAsync(string root, int port, Socket? listener, ContentServerOptions options, CancellationToken ct)
    {
        ArgumentException.ThrowIfNullOrEmpty(root);
        ArgumentNullException.ThrowIfNull(options);
        string fullRoot = Path.GetFullPath(root);
        if (!Directory.Exists(fullRoot))
            throw new DirectoryNotFoundException($"Content folder not found: {fullRoot}");
        var console = OperatorConsole.For(fullRoot, options);

        // The content root is the program's folder, never the served one, so nothing there
        // (an appsettings.json, say) is read as configuration.
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            Args = [],
            ContentRootPath = AppContext.BaseDirectory,
        });
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.Listen(IPAddress.Loopback, port));
        if (listener != null)
            builder.Services.Configure<SocketTransportOptions>(sockets => sockets.CreateBoundListenSocket = _ => listener);
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        // The host runs inside other programs: it must not take over their Ctrl+C or SIGTERM.
        builder.Services.AddSingleton<IHostLifetime, PassiveLifetime>();
        builder.Services.AddSingleton<IMemoryPoolFactory<byte>, ClockFreeMemoryPoolFactory>();
        builder.Services.AddSingleton(options.Time);
        console?.AddServices(builder.Services);

        var app = builder.Build();
        var files = new PhysicalFileProvider(fullRoot);
        var served = new ServedFiles(files, fullRoot);
        var figures = new ServerFigures(options.Time, fullRoot);

        // The server listens on loopback only; an https proxy in front of it (on this machine, the only
        // peer whose headers are taken) tells the player's address and scheme, so that the figures and
        // the console's limiter see each player and the session cookie is Secure behind https.
        app.UseForwardedHeaders(new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto });
        app.Use((context, next) => figures.Record(context, next));
        console?.Map(app, figures);
        // Whatever the console does not answer under its path is not there, by any method, console or not.
        app.Map(OperatorConsole.BasePath, () => Results.NotFound());
        app.Map(OperatorConsole.BasePath + "/{**rest}", () => Results.NotFound());
        app.MapMethods("/{**path}", [HttpMethods.Get, HttpMethods.Head], served.Serve);

        try
        {
            await app.StartAsync(ct).ConfigureAwait(false);
        }
        catch
        {
            await app.DisposeAsync().ConfigureAwait(false);
            files.Dispose();
            throw;
        }

        string address = app.Services.GetRequiredService<IServer>().Features
            .Get<IServerAddressesFeature>()!.Addresses.First();
        return new ContentServerHost(app, files, fullRoot, address.TrimEnd('/'), figures);
    }

    public async Task StopAsync()
    {
        if (Interlocked.Exchange(ref _stopped, 1) != 0)
            return;
        await _app.StopAsync().ConfigureAwait(false);
        await _app.DisposeAsync().ConfigureAwait(false);
        _files.Dispose();
    }

    public ValueTask DisposeAsync() => new(StopAsync());

    private sealed class PassiveLifetime : IHostLifetime
    {
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }
}
