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
/// The settings, the Japanese collation, the fonts, the title's picture and sounds and the embedded
/// server take longer to come up than the window takes to open: they start on workers meanwhile.
/// The engine waits for the settings and the server before it starts, the title's models for the
/// collation, and the rest is waited for where it is first used.
/// </summary>
public sealed class EarlyStart
{
    private readonly Task<TavloSettings> _settingsReading;
    private readonly Task _collationCheck;
    private readonly Task<ContentServerHost>? _serverStarting;
    private readonly string? _externalServer;
    private readonly string _serverFolder;
    private readonly Log _log;

    private EarlyStart(DesktopOptions options, AppFolders folders, Log log, bool runsEngine)
    {
        _log = log;
        _externalServer = options.ContentServer;
        _serverFolder = Path.Combine(AppContext.BaseDirectory, EmbeddedContentServer.FolderName);
        _settingsReading = Task.Run(() => TavloSettings.Load());
        _collationCheck = ServantComparer.prepareCollation();
        if (!runsEngine)
            return;
        FontsReading = Task.Run(() => FontLibrary.Load(log));
        GameBootstrap.Preload(folders);
        // The title needs the server only after a tap.
        _serverStarting = EmbeddedContentServer.StartEarly(_externalServer, _serverFolder);
    }

    public Task<FontLibrary>? FontsReading { get; }

    public static EarlyStart Begin(DesktopOptions options, AppFolders folders, Log log, bool runsEngine) => new(options, folders, log, runsEngine);

    /// <summary>The program quits before using what started: reports what failed meanwhile and stops the server.</summary>
    public void Abandon()
    {
        TryReadSettings(out _);
        CollationReady();
        StopServer();
    }

    /// <summary>Stops the embedded server that started early when the program will not use it after all.</summary>
    public void StopServer() => EmbeddedContentServer.Abandon(_serverStarting);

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

    /// <summary>The settings pointed at the external server, or at the embedded one once it is up (returned in <paramref name="server"/>).</summary>
    public bool TryConfigureServer(TavloSettings settings, out TavloSettings configured, out EmbeddedContentServer? server)
        => EmbeddedContentServer.TryConfigure(settings, _externalServer, _serverStarting, _serverFolder, _log, out configured, out server);

    /// <summary>Makes <paramref name="engine"/> quit as soon as the collation turns out to be missing.</summary>
    public void QuitWithoutCollation(GameEngine engine)
        => _collationCheck.ContinueWith(_ => engine.Quit(), CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);

    // The servant list must sort in Japanese order; without ICU it would silently not.
    public bool CollationReady()
    {
        try
        {
            _collationCheck.GetAwaiter().GetResult();
            return true;
        }
        catch (PlatformNotSupportedException ex)
        {
            _log.Error(ex.Message);
            return false;
        }
    }
}
