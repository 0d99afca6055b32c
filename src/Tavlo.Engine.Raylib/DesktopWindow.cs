using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using Raylib_cs;
using Tavlo.Engine.Hosting;
using Tavlo.Engine.Input;
using Tavlo.Engine.Logging;
using Tavlo.Engine.Platform;
using static Raylib_cs.Raylib;

namespace Tavlo.Engine.Raylib;

/// <summary>
/// The native window and its devices, and the frame loop that drives an engine in it. There is one
/// raylib window per process; open it, build the engine with its devices, <see cref="Run"/>, dispose.
/// </summary>
public sealed class DesktopWindow : IDisposable
{
    private readonly DesktopWindowOptions _options;
    private readonly Log _log;
    private bool _disposed;

    private DesktopWindow(DesktopWindowOptions options, Log log, Task<bool> audioOpening)
    {
        _options = options;
        _log = log;
        Graphics = new RaylibGraphicsDevice(log);
        Input = new RaylibInputDevice(() => Graphics.Letterbox, log) { WindowKey = takeWindowKey };
        Control = new RaylibWindowControl(new WindowSize(options.Width, options.Height), log);
        Audio = new RaylibAudioDevice(log, audioOpening);
    }

    public RaylibGraphicsDevice Graphics { get; }

    public RaylibInputDevice Input { get; }

    public RaylibAudioDevice Audio { get; }

    /// <summary>Full screen and the window's size, for the engine's settings and the window's own keys.</summary>
    public RaylibWindowControl Control { get; }

    /// <summary>The open window's scale from the desktop's settings (1 on an ordinary screen).</summary>
    public static float DpiScale => GetWindowScaleDPI().X;

    /// <summary>Opens the window, or says why it cannot (no display to open it on).</summary>
    public static bool TryOpen(DesktopWindowOptions options, Log log, [NotNullWhen(true)] out DesktopWindow? window, [NotNullWhen(false)] out string? error)
    {
        window = null;
        // raylib's window layer speaks X11 only and crashes the process inside InitWindow without a display.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            error = "No X display to open the window on: DISPLAY is not set (on a machine without a screen, run under xvfb-run -a)";
            return false;
        }
        RaylibLog.Attach(log);
        NativeHeap.ReturnLargeBlocksAtOnce();
        var flags = ConfigFlags.ResizableWindow;
        if (options.Fullscreen)
            flags |= ConfigFlags.FullscreenMode;
        SetConfigFlags(flags);
        InitWindow(options.Fullscreen ? 0 : options.Width, options.Fullscreen ? 0 : options.Height, options.Title);
        if (!IsWindowReady())
        {
            error = "The window could not be opened (see the raylib lines above)";
            return false;
        }
        // Escape is the game's back key, not a way to close the window.
        SetExitKey(KeyboardKey.Null);
        if (!options.Fullscreen)
            fitToScreen(options, log);
        SetTargetFPS(options.TargetFps);
        window = new DesktopWindow(options, log, RaylibAudioDevice.OpenOnWorker());
        error = null;
        return true;
    }

    /// <summary>
    /// Steps <paramref name="engine"/> once per frame until the window is closed, the engine asks to
    /// quit or an observer ends the loop; then shuts the engine down (quit notifications, saved
    /// preferences) and lets each observer finish. Returns the process exit code: the first non-zero
    /// one an observer asks for.
    /// </summary>
    public int Run(GameEngine engine, IReadOnlyList<IFrameObserver> observers)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        Control.RememberIn(engine.Preferences);
        bool minimised = false, focused = true, last = false;
        var drawnSize = (Width: 0, Height: 0);
        for (int frame = 1; !last && !WindowShouldClose() && !engine.QuitRequested; frame++)
        {
            bool nowMinimised = IsWindowMinimized();
            if (nowMinimised != minimised)
            {
                minimised = nowMinimised;
                engine.NotifyPause(minimised);
            }
            bool nowFocused = IsWindowFocused();
            if (nowFocused != focused)
            {
                focused = nowFocused;
                engine.NotifyFocus(focused);
            }

            long start = Stopwatch.GetTimestamp();
            Graphics.UpdateLetterbox();
            engine.Step(GetFrameTime());
            foreach (var observer in observers)
                last |= !observer.BeforeDraw(frame);
            if (last)
            {
                foreach (var observer in observers)
                    observer.LastFrame();
            }
            Graphics.DrawFrame();
            // What waits on a resize (a check, a grab) learns when the window's new size is on screen.
            if ((GetRenderWidth(), GetRenderHeight()) is var size && size != drawnSize)
            {
                drawnSize = size;
                _log.Info($"Window drawn at {size.Item1}×{size.Item2}");
            }
            var took = Stopwatch.GetElapsedTime(start);
            foreach (var observer in observers)
                observer.AfterDraw(frame, took);
        }

        // A drag of the window's edge is not seen as it happens: the size it left is stored here.
        Control.Store(engine.Preferences);
        engine.Shutdown();
        int code = 0;
        foreach (var observer in observers)
        {
            int asked = observer.Finished();
            if (code == 0)
                code = asked;
        }
        return code;
    }

    /// <summary>Frees the GPU resources and the sound device, then closes the window (in that order: raylib needs it).</summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        Graphics.Dispose();
        Audio.Dispose();
        CloseWindow();
    }

    // The monitor is known only once the window is open: a window larger than it is shrunk, keeping its shape.
    private static void fitToScreen(DesktopWindowOptions options, Log log)
    {
        int monitor = GetCurrentMonitor();
        var (width, height) = WindowFit.Fit(options.Width, options.Height, GetMonitorWidth(monitor), GetMonitorHeight(monitor));
        if (width == options.Width && height == options.Height)
            return;
        log.Info($"Window {options.Width}×{options.Height} does not fit the screen; opened at {width}×{height}");
        SetWindowSize(width, height);
    }

    // F11 toggles full screen and Escape leaves it; both are then the window's keys, not the game's
    // (an Esc that leaves full screen does not also go back or ask to quit).
    private bool takeWindowKey(Key key)
    {
        bool fullscreen = Control.IsFullscreen;
        if (key == Key.F11)
            Control.SetFullscreen(!fullscreen);
        else if (fullscreen && key == Key.Escape)
            Control.SetFullscreen(false);
        else
            return false;
        return true;
    }
}
