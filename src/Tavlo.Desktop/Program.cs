using Tavlo.Engine.Hosting;
using Tavlo.Engine.Logging;
using Tavlo.Engine.Platform;
using Tavlo.Engine.Raylib;
using Tavlo.Engine.Storage;
using Tavlo.Desktop.Platform;
using Tavlo.Game;
using Tavlo.Settings;

namespace Tavlo.Desktop;

public static class Program
{
    public static int Main(string[] args) => Start(args, _ => ProgramAdditions.None);

    /// <summary>Reads the command line and runs the program with what <paramref name="additionsFor"/> adds for it.</summary>
    public static int Start(IReadOnlyList<string> args, Func<DesktopOptions, ProgramAdditions> additionsFor)
    {
        if (!DesktopOptions.TryParse(args, out var options, out string? error))
            return Refuse(error);
        if (options.Help)
        {
            Console.WriteLine(DesktopOptions.HelpText);
            return 0;
        }
        return Run(options, additionsFor(options));
    }

    /// <summary>Says what is wrong with the command line; the exit code of a refused one.</summary>
    public static int Refuse(string error)
    {
        Console.Error.WriteLine(error);
        Console.Error.WriteLine("Run with --help to see the options.");
        return 2;
    }

    private static int Run(DesktopOptions options, ProgramAdditions additions)
    {
        var log = new Log(new ConsoleLogSink());
        if (!DataFolderStart.TryTake(options, log, out var folders, out var folderLock))
            return 1;
        using var held = folderLock;
        using var fileLog = FileLogSink.ForRun(folders.PersistentData);
        log.AddSink(fileLog);
        var early = EarlyStart.Begin(options, folders, log, additions.RunsEngine);
        if (additions.RunsEngine && !early.GlobalizationAvailable())
        {
            early.Abandon();
            return 1;
        }
        if (!DesktopWindow.TryOpen(WindowOptions(options, additions, folders, log), log, out var window, out string? windowError))
        {
            log.Error(windowError);
            early.Abandon();
            return 1;
        }
        using (window)
        {
            if (!early.TryReadSettings(out var settings))
            {
                early.StopServer();
                return 1;
            }
            int code = additions.RunsEngine ? RunEngine(window, log, folders, settings, options, additions, early) : 0;
            // In the same window right after the engine, so both figures come from one run.
            return code == 0 ? additions.AfterEngine(window, log, folders) : code;
        }
    }

    private static DesktopWindowOptions WindowOptions(DesktopOptions options, ProgramAdditions additions, AppFolders folders, Log log)
    {
        var window = new DesktopWindowOptions
        {
            Width = options.WindowWidth ?? DesktopWindowOptions.DefaultWidth,
            Height = options.WindowHeight ?? DesktopWindowOptions.DefaultHeight,
            Fullscreen = options.Fullscreen,
            TargetFps = options.BenchFrames != null || additions.Uncapped ? 0 : DesktopWindowOptions.DefaultTargetFps,
        };
        // A window the command line does not size opens as the player left it.
        if (options.WindowWidth is null && !options.Fullscreen && options.BenchFrames is null)
            window = WindowMemory.Restore(window, Path.Combine(folders.PersistentData, PreferenceStore.DefaultFileName), log);
        return window;
    }

    private static int RunEngine(DesktopWindow window, Log log, AppFolders folders, TavloSettings settings, DesktopOptions options, ProgramAdditions additions, EarlyStart early)
    {
        if (!early.TryConfigureServer(settings, out settings, out var server))
            return 1;
        using (server)
        {
            using var engine = CreateEngine(window, log, folders, settings, early.FontsReading, embeddedServer: server != null);
            SetUpGame(engine, window, settings, options, additions);
            string scene = options.Scene ?? additions.FirstScene ?? GameBootstrap.FirstScene;
            if (!engine.Scenes.IsRegistered(scene))
            {
                log.Error($"No scene is named \"{scene}\"");
                return 2;
            }
            log.Info($"Tavlo starting with scene \"{scene}\"; content server {settings.ContentServer}");
            var observers = Observers(engine, window, log, options, additions, scene);
            observers.Add(early.StartAfterFirstFrame(engine));
            engine.Scenes.Load(scene);
            int code = window.Run(engine, observers);
            return early.CollationReady() & early.ServerReady() ? code : 1;
        }
    }

    private static GameEngine CreateEngine(DesktopWindow window, Log log, AppFolders folders, TavloSettings settings, Task<Engine.Typography.FontLibrary>? fontsReading, bool embeddedServer)
        => new(new EngineOptions
        {
            Log = log,
            Graphics = window.Graphics,
            InputDevice = window.Input,
            Audio = window.Audio,
            Window = window.Control,
            Folders = folders,
            FontsReading = fontsReading,
            // The embedded server is on this machine: a machine with only loopback still reaches it.
            Network = new SystemNetworkReachability(loopbackIsReachable: embeddedServer),
            VideoDecoders = new Tavlo.Engine.Video.ClipVideoDecoderFactory(),
            Cameras = DesktopDevices.Cameras(settings, log),
            Gyroscope = DesktopDevices.Gyroscope(settings),
            Permissions = DesktopDevices.Permissions(settings),
            CollectOnSceneChange = true,
        });

    private static void SetUpGame(GameEngine engine, DesktopWindow window, TavloSettings settings, DesktopOptions options, ProgramAdditions additions)
    {
        DesktopDevices.RegisterPlugins(engine, settings, engine.Permissions, () => DesktopWindow.DpiScale);
        GameBootstrap.Register(engine, settings, options.EventEnd);
        DesktopSharePlugin.Register(engine, settings);
        additions.Register(engine);
        if (options.Servant is { } servant)
            CommonData.s_ServantIdTaking = servant;
    }

    private static List<IFrameObserver> Observers(GameEngine engine, DesktopWindow window, Log log, DesktopOptions options, ProgramAdditions additions, string scene)
    {
        var observers = new List<IFrameObserver>();
        if (options.BenchFrames is { } benchFrames)
        {
            // A game scene opened directly is timed once it is up, not while loading runs first.
            string? timed = additions.TimedScene ?? (options.Scene != null && GameSetup.SCENE_BUILDERS.ContainsKey(scene) ? scene : null);
            Func<bool>? measureFrom = timed is null ? null
                : () => engine.Scenes.ActiveScene.Name == timed && (timed == SceneName.LOADING || AppModel.getInstance() is { IsOK: true });
            observers.Add(new FrameTimer(benchFrames, "Tavlo", measureFrom));
        }
        else if (options.Frames is { } frames)
        {
            observers.Add(new FrameLimit(frames));
        }
        else if (options.Screenshot != null)
        {
            observers.Add(new FrameLimit(1));
        }
        if (options.Screenshot is { } path)
            observers.Add(new WindowScreenshot(window.Graphics, path, log));
        if (options.MemoryReport)
            observers.Add(new MemoryReport(engine));
        return observers;
    }
}
