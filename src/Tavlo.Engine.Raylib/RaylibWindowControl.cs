using Tavlo.Engine.Logging;
using Tavlo.Engine.Platform;
using Tavlo.Engine.Storage;
using static Raylib_cs.Raylib;

namespace Tavlo.Engine.Raylib;

/// <summary>
/// Full screen and the window's size on the one raylib window: the same road for F11, Esc out of
/// full screen and the game's settings. Each change is written to the preference store at once
/// (<see cref="WindowMemory"/>) once the engine's store is known.
/// </summary>
public sealed class RaylibWindowControl : IWindowControl
{
    private readonly Log _log;
    // The size the player had before full screen, given back when it ends.
    private WindowSize _windowedSize;
    private PreferenceStore? _memory;

    internal RaylibWindowControl(WindowSize opened, Log log)
    {
        _windowedSize = opened;
        _log = log;
    }

    public bool CanChange => true;

    public bool IsFullscreen => IsWindowFullscreen();

    public WindowSize WindowedSize => IsFullscreen ? _windowedSize : new WindowSize(GetScreenWidth(), GetScreenHeight());

    public WindowSize ScreenSize
    {
        get
        {
            int monitor = GetCurrentMonitor();
            return new WindowSize(GetMonitorWidth(monitor), GetMonitorHeight(monitor));
        }
    }

    /// <summary>From now on every change is also written to <paramref name="preferences"/>.</summary>
    public void RememberIn(PreferenceStore preferences) => _memory = preferences;

    /// <summary>Writes the size and mode the window has now into <paramref name="preferences"/> (not saved).</summary>
    public void Store(PreferenceStore preferences)
    {
        var windowed = WindowedSize;
        WindowMemory.Store(preferences, (windowed.Width, windowed.Height), IsFullscreen);
    }

    public void SetFullscreen(bool on)
    {
        if (on == IsFullscreen)
            return;
        if (on)
        {
            _windowedSize = WindowedSize;
            var screen = ScreenSize;
            SetWindowSize(screen.Width, screen.Height);
            ToggleFullscreen();
        }
        else
        {
            ToggleFullscreen();
            var fitted = _windowedSize.FitInto(ScreenSize);
            SetWindowSize(fitted.Width, fitted.Height);
        }
        _log.Info(on ? "Full screen on" : $"Full screen off, back to {_windowedSize}");
        Remember();
    }

    public void SetWindowedSize(WindowSize size)
    {
        if (size.Width <= 0 || size.Height <= 0)
            throw new ArgumentOutOfRangeException(nameof(size), size, "A window has a size");
        var fitted = size.FitInto(ScreenSize);
        _windowedSize = fitted;
        if (!IsFullscreen)
            SetWindowSize(fitted.Width, fitted.Height);
        _log.Info($"Window size {fitted}");
        Remember();
    }

    private void Remember()
    {
        if (_memory is null)
            return;
        Store(_memory);
        _memory.Save();
    }
}
