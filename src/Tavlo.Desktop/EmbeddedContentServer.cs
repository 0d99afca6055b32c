using Tavlo.ContentServer;
using Tavlo.Engine.Logging;
using Tavlo.Settings;

namespace Tavlo.Desktop;

/// <summary>
/// The content server the program brings along: the server folder copied next to the program,
/// served on 127.0.0.1 at a free port for as long as the program runs.
/// </summary>
public sealed class EmbeddedContentServer : IDisposable
{
    public const string FolderName = "ContentServer";

    private readonly ContentServerHost _host;

    private EmbeddedContentServer(ContentServerHost host) => _host = host;

    public string BaseUrl => _host.BaseUrl;

    public string Root => _host.Root;

    /// <summary>Starts the embedded server on a worker, so that it comes up while the window opens; null with an external server.</summary>
    public static Task<ContentServerHost>? StartEarly(string? externalServer, string folder)
        => externalServer is null ? Task.Run(() => ContentServerHost.StartAsync(folder)) : null;

    /// <summary>Stops a server started by <see cref="StartEarly"/> that the program will not use after all.</summary>
    public static void Abandon(Task<ContentServerHost>? starting)
    {
        if (starting is null)
            return;
        try
        {
            starting.GetAwaiter().GetResult().StopAsync().GetAwaiter().GetResult();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            // The program is quitting for another reason, which it has reported; a server that never came up changes nothing.
        }
    }

    /// <summary>
    /// The settings the game runs with: pointed at <paramref name="externalServer"/> when given,
    /// otherwise at the embedded server <paramref name="starting"/> brings up (returned in <paramref name="server"/>).
    /// </summary>
    public static bool TryConfigure(TavloSettings settings, string? externalServer, Task<ContentServerHost>? starting, string folder, Log log,
        out TavloSettings configured, out EmbeddedContentServer? server)
    {
        server = null;
        if (externalServer is not null)
        {
            configured = settings.With(contentServer: externalServer);
            return true;
        }
        try
        {
            server = new EmbeddedContentServer((starting ?? ContentServerHost.StartAsync(folder)).GetAwaiter().GetResult());
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            log.Error($"The embedded content server could not start on {folder}: {ex.Message}");
            configured = settings;
            return false;
        }
        log.Info($"Embedded content server serving {server.Root} at {server.BaseUrl}");
        configured = settings.With(contentServer: server.BaseUrl);
        return true;
    }

    public void Dispose() => _host.StopAsync().GetAwaiter().GetResult();
}
