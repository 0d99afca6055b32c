using System.Diagnostics.CodeAnalysis;
using Tavlo.Engine.Hosting;
using Tavlo.Engine.Logging;
using Tavlo.Engine.Platform;
using Tavlo.Engine.Raylib;
using Tavlo.Engine.Storage;
using Tavlo.Engine.Typography;
using Tavlo.Desktop.Platform;
using Tavlo.Settings;

namespace Tavlo.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        if (!HiddenOptions.TryExtract(args, out var hidden, out var rest, out string? error)
            || !DesktopOptions.TryParse(rest, out var options, out error))
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine("Run with --help to see the options.");
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(DesktopOptions.HelpText);
            return 0;
        }

        var log = new Log(new ConsoleLogSink());
        AppFolders folders;
        try
        {
            folders = AppFolders.Default(options.DataDir);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            log.Error($"The data folder could not be used: {ex.Message}");
            return 1;
        }
        using var fileLog = FileLogSink.ForRun(folders.PersistentData);
        log.AddSink(fileLog);
        // The settings, the Japanese collation, the fonts and the title's picture and sounds take longer
        // to read than the window takes to open: they are read on workers meanwhile. The engine waits
        // for the settings before it starts, the title's models for the collation, and the rest is
        // waited for where it is first used.
        bool runsEngine = hidden.BareBenchFrames is null || options.BenchFrames != null || hidden.Scene != null;
        var settingsReading = Task.Run(() => TavloSettings.Load());
        var collationCheck = Tavlo.Game.ServantComparer.prepareCollation();
        var fontsReading = runsEngine ? Task.Run(() => FontLibrary.Load(log)) : null;
        if (runsEngine)
            GameBootstrap.Preload(folders);

        var windowOptions = new DesktopWindowOptions
        {
            Width = options.WindowWidth ?? DesktopWindowOptions.DefaultWidth,
            Height = options.WindowHeight ?? DesktopWindowOptions.DefaultHeight,
            Fullscreen = options.Fullscreen,
            Frames = options.Frames,
            ScreenshotPath = options.Screenshot,
            BenchFrames = options.BenchFrames ?? hidden.BareBenchFrames,
        };
        if (options.WindowWidth is null && !options.Fullscreen && windowOptions.BenchFrames is null)
            windowOptions = WindowMemory.Restore(windowOptions, Path.Combine(folders.PersistentData, PreferenceStore.DefaultFileName), log);

        string serverFolder = Path.Combine(AppContext.BaseDirectory, EmbeddedContentServer.FolderName);
        // The server comes up on a worker while the window opens; the title needs it only after a tap.
        var serverStarting = runsEngine ? EmbeddedContentServer.StartEarly(options.ContentServer, serverFolder) : null;
        if (!DesktopWindow.TryOpen(windowOptions, log, out var window, out string? windowError))
        {
            log.Error(windowError);
            TryReadSettings(settingsReading, log, out _);
            CollationReady(collationCheck, log);
            EmbeddedContentServer.Abandon(serverStarting);
            return 1;
        }
        using (window)
        {
            if (!TryReadSettings(settingsReading, log, out var settings))
            {
                EmbeddedContentServer.Abandon(serverStarting);
                return 1;
            }
            int code = 0;
            if (runsEngine)
            {
                if (!EmbeddedContentServer.TryConfigure(settings, options.ContentServer, serverStarting, serverFolder, log, out settings, out var server))
                    return 1;
                using (server)
                    code = RunEngine(window, log, folders, settings, options, hidden, fontsReading, collationCheck, embeddedServer: server != null);
            }
            // In the same window right after the engine, so both figures come from one run.
            if (code == 0 && hidden.BareBenchFrames is { } bareFrames)
            {
                code = hidden.Scene == Tavlo.Game.SceneName.MAP
                    ? MapBenchBare.Run(window, log, folders.Resources, bareFrames)
                    : FrameBenchScene.RunBare(window, log, bareFrames);
            }
            return code;
        }
    }

    private static bool TryReadSettings(Task<TavloSettings> settingsReading, Log log, [NotNullWhen(true)] out TavloSettings? settings)
    {
        try
        {
            settings = settingsReading.GetAwaiter().GetResult();
            return true;
        }
        catch (Exception ex) when (ex is InvalidDataException or System.Text.Json.JsonException or FormatException or IOException or ArgumentException)
        {
            log.Error($"The settings file {TavloSettings.FileName} could not be read: {ex.Message}");
            settings = null;
            return false;
        }
    }

    // The servant list must sort in Japanese order; without ICU it would silently not.
    private static bool CollationReady(Task collationCheck, Log log)
    {
        try
        {
            collationCheck.GetAwaiter().GetResult();
            return true;
        }
        catch (PlatformNotSupportedException ex)
        {
            log.Error(ex.Message);
            return false;
        }
    }

    private static int RunEngine(DesktopWindow window, Log log, AppFolders folders, TavloSettings settings, DesktopOptions options, HiddenOptions hidden, Task<FontLibrary>? fontsReading, Task collationCheck, bool embeddedServer)
    {
        string scene = hidden.Scene ?? (options.BenchFrames != null ? FrameBenchScene.Name : GameBootstrap.FirstScene);
        var permissions = DesktopDevices.Permissions(settings);
        using var engine = new GameEngine(new EngineOptions
        {
            Log = log,
            Graphics = window.Graphics,
            InputDevice = window.Input,
            Audio = window.Audio,
            Folders = folders,
            FontsReading = fontsReading,
            // The embedded server is on this machine: a machine with only loopback still reaches it.
            Network = new SystemNetworkReachability(loopbackIsReachable: embeddedServer),
            VideoDecoders = new Tavlo.Engine.Video.ClipVideoDecoderFactory(),
            Cameras = DesktopDevices.Cameras(settings, log),
            Gyroscope = DesktopDevices.Gyroscope(settings),
            Permissions = permissions,
            CollectOnSceneChange = true,
        });
        DesktopDevices.RegisterPlugins(engine, settings, permissions, () => Raylib_cs.Raylib.GetWindowScaleDPI().X);
        ShowcaseScene.Register(engine);
        WorldShowcaseScene.Register(engine);
        FrameBenchScene.Register(engine);
        MovieScene.Register(engine);
        AtlasShowcaseScene.Register(engine);
        CaptureBenchScene.Register(engine);
        GameBootstrap.Register(engine, settings, hidden.EventEnd);
        DesktopSharePlugin.Register(engine, settings);
        if (!engine.Scenes.IsRegistered(scene))
        {
            log.Error($"No scene is named \"{scene}\"");
            return 2;
        }
        if (hidden.Servant is { } servant)
            Tavlo.Game.CommonData.s_ServantIdTaking = servant;
        log.Info($"Tavlo starting with scene \"{scene}\"; content server {settings.ContentServer}");
        if (options.MemoryReport)
            MemoryReport.Attach(engine);
        engine.Scenes.Load(scene);
        // A game scene opened directly for frame times is timed once it is up, not while loading runs first.
        string? timed = hidden.BenchFrom ?? (hidden.Scene != null && Tavlo.Game.GameSetup.SCENE_BUILDERS.ContainsKey(scene) ? scene : null);
        Func<bool>? measureFrom = options.BenchFrames != null && timed != null
            ? () => engine.Scenes.ActiveScene.Name == timed && (timed == Tavlo.Game.SceneName.LOADING || Tavlo.Game.AppModel.getInstance() is { IsOK: true })
            : null;
        // The collation is still being made ready when the title opens; a machine without it stops at once.
        collationCheck.ContinueWith(_ => engine.Quit(), CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
        int code = window.Run(engine, measureFrom);
        if (!CollationReady(collationCheck, log))
            return 1;
        if (options.MemoryReport)
            MemoryReport.Print("at exit");
        return code;
    }
}
