namespace Tavlo.Engine.Platform;

/// <summary>
/// The game's hold on its window: full screen on or off and the size of the window outside full
/// screen. A backend remembers what is chosen here for the next run, as it does for the player's
/// own changes (a key, a drag of the window's edge).
/// </summary>
public interface IWindowControl
{
    /// <summary>False where there is no window to change (a phone, a headless run that says so).</summary>
    bool CanChange { get; }

    bool IsFullscreen { get; }

    /// <summary>The window's size now, or in full screen the size leaving it gives back.</summary>
    WindowSize WindowedSize { get; }

    /// <summary>The screen the window is on; a side of 0 when it is not known.</summary>
    WindowSize ScreenSize { get; }

    void SetFullscreen(bool on);

    /// <summary>Resizes the window, shrunk to fit its screen; in full screen, sets the size leaving it gives back.</summary>
    void SetWindowedSize(WindowSize size);
}
