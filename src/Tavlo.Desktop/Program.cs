using System.Diagnostics.CodeAnalysis;
using Tavlo.Engine.Hosting;
using Tavlo.Engine.Logging;
using Tavlo.Engine.Platform;
using Tavlo.Engine.Raylib;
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
        // The settings, the Japanese collation, the fonts and the title's picture take longer to read
        // than the window takes to open: they are read on workers meanwhile. The engine waits for the
        // settings and the collation before it starts, and for the fonts and the picture when first used.
        var settingsReading = Task.Run(() => TavloSettings.Load());
        var collationCheck = Task.Run(Tavlo.Game.ServantComparer.checkCollation);
        var fontsReading = Task.Run(() => FontLibrary.Load(log));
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

        bool runsEngine = hidden.BareBenchFrames is null || options.BenchFrames != null || hidden.Scene != null;
        string serverFolder = Path.Combine(AppContext.BaseDirectory, EmbeddedContentServer.FolderName);
        // The server comes up on a worker while the window opens; the title needs it only after a tap.
        var serverStarting = runsEngine ? EmbeddedContentServer.StartEarly(options.ContentServer, serverFolder) : null;
        if (!DesktopWindow.TryOpen(windowOptions, log, out var window, out string? windowError))
        {
            log.Error(windowError);
            TryFinishStartupWork(settingsReading, collationCheck, log, out _);
            EmbeddedContentServer.Abandon(serverStarting);
            return 1;
        }
        using (window)
        {
            if (!TryFinishStartupWork(settingsReading, collationCheck, log, out var settings))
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
                    code = RunEngine(window, log, folders, settings, options, hidden, fontsReading, embeddedServer: server != null);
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

    // Both are waited for and both reported, so one run names every problem.
    private static bool TryFinishStartupWork(Task<TavloSettings> settingsReading, Task collationCheck, Log log, [NotNullWhen(true)] out TavloSettings? settings)
    {
        settings = null;
        bool ready = true;
        try
        {
            settings = settingsReading.GetAwaiter().GetResult();
        }
        catch (Exception ex) when (ex is InvalidDataException or System.Text.Json.JsonException or FormatException or IOException or ArgumentException)
        {
            log.Error($"The settings file {TavloSettings.FileName} could not be read: {ex.Message}");
            ready = false;
        }
        try
        {
            // The servant list must sort in Japanese order; without ICU it would silently not.
            collationCheck.GetAwaiter().GetResult();
        }
        catch (PlatformNotSupportedException ex)
        {
            log.Error(ex.Message);
            ready = false;
        }
        return ready && settings != null;
    }

    private static int RunEngine(DesktopWindow window, Log log, AppFolders folders, TavloSettings settings, DesktopOptions options, HiddenOptions hidden, Task<FontLibrary> fontsReading, bool embeddedServer)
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
            VideoDecoders = new FfmpegVideoDecoderFactory(),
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
        int code = window.Run(engine, measureFrom);
        if (options.MemoryReport)
            MemoryReport.Print("at exit");
        return code;
    }
}
