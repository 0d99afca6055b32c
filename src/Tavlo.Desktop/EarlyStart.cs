using System.Diagnostics.CodeAnalysis;
using Tavlo.ContentServer;
using Tavlo.Engine.Hosting;
using Tavlo.Engine.Logging;
using Tavlo.Engine.Platform;
using Tavlo.Engine.Typography;
using Tavlo.Game;
using Tavlo.Settings;

namespace Tavlo.Desktop;

/// <summary>
/// The settings, the fonts and the title's picture and sounds take longer to come up than the window
/// takes to open: they start on workers meanwhile, and the engine waits for the settings before it
/// starts and for the rest where it is first used. The Japanese collation and the embedded server are
/// not needed for the first frame, so they start once it is on screen (<see cref="AfterFirstFrame"/>):
/// the title's models wait for the collation, and a request made before the server is up waits on its
/// socket, which listens from the start.
/// </summary>
public sealed class EarlyStart
{
    private readonly Task<TavloSettings> _settingsReading;
    private readonly EmbeddedContentServer? _server;
    private readonly string? _externalServer;
    private readonly string _serverFolder;
    private readonly Log _log;

    private EarlyStart(DesktopOptions options, AppFolders folders, Log log, bool runsEngine)
    {
        _log = log;
        _externalServer = options.ContentServer;
        _serverFolder = Path.Combine(AppContext.BaseDirectory, EmbeddedContentServer.FolderName);
        _settingsReading = Task.Run(() => TavloSettings.Load());
        if (!runsEngine)
            return;
        FontsReading = Task.Run(() => FontLibrary.Load(log));
        GameBootstrap.Preload(folders);
        if (_externalServer is null)
            _server = EmbeddedContentServer.Listen(_serverFolder, log);
    }

    public Task<FontLibrary>? FontsReading { get; }

    public static EarlyStart Begin(DesktopOptions options, AppFolders folders, Log log, bool runsEngine) => new(options, folders, log, runsEngine);

    /// <summary>The program quits before using what started: reports what failed meanwhile and gives back the server's socket.</summary>
    public void Abandon()
    {
        TryReadSettings(out _);
        StopServer();
    }

    /// <summary>Stops the embedded server that started early when the program will not use it after all.</summary>
    public void StopServer() => _server?.Dispose();

    public bool TryReadSettings([NotNullWhen(true)] out TavloSettings? settings)
    {
        try
        {
            settings = _settingsReading.GetAwaiter().GetResult();
            return true;
        }
        catch (Exception ex) when (ex is InvalidDataException or System.Text.Json.JsonException or FormatException or IOException or ArgumentException)
        {
            _log.Error($"The settings file {TavloSettings.FileName} could not be read: {ex.Message}");
            settings = null;
            return false;
        }
    }

    /// <summary>
    /// The settings pointed at the external server, or at the embedded one (returned in <paramref name="server"/>),
    /// which may still be coming up; false when the embedded one could not even take its socket.
    /// </summary>
    public bool TryConfigureServer(TavloSettings settings, out TavloSettings configured, out EmbeddedContentServer? server)
    {
        server = _server;
        if (_externalServer is not null)
        {
            configured = settings.With(contentServer: _externalServer);
            return true;
        }
        configured = _server is null ? settings : settings.With(contentServer: _server.BaseUrl);
        return _server is not null;
    }

    /// <summary>
    /// Starts the collation and the embedded server once the first frame is on screen; <paramref name="engine"/>
    /// quits as soon as either turns out to be missing.
    /// </summary>
    public AfterFirstFrame StartAfterFirstFrame(GameEngine engine) => new(() =>
    {
        ServantComparer.prepareCollation().ContinueWith(_ => engine.Quit(), CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
        _server?.Serve(engine.Quit);
    });

    /// <summary>Waits for the embedded server; false, with the reason logged, when it could not start.</summary>
    public bool ServerReady() => _server?.WaitUntilUp() ?? true;

    /// <summary>False, with the reason logged, when the runtime runs without ICU: known before any window opens.</summary>
    public bool GlobalizationAvailable() => Holds(ServantComparer.refuseInvariantGlobalization);

    // The servant list must sort in Japanese order; without ICU it would silently not.
    public bool CollationReady() => Holds(() => ServantComparer.prepareCollation().GetAwaiter().GetResult());

    private bool Holds(Action check)
    {
        try
        {
            check();
            return true;
        }
        catch (PlatformNotSupportedException ex)
        {
            _log.Error(ex.Message);
            return false;
        }
    }
}
