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

    /// <summary>
    /// The settings the game runs with: pointed at <paramref name="externalServer"/> when given,
    /// otherwise at a newly started embedded server (returned in <paramref name="server"/>).
    /// </summary>
    public static bool TryConfigure(TavloSettings settings, string? externalServer, string folder, Log log,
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
            server = new EmbeddedContentServer(ContentServerHost.StartAsync(folder).GetAwaiter().GetResult());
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
