namespace Tavlo.Engine.Platform;

/// <summary>
/// A window that is only numbers: what a headless engine and tests change, on a screen of a size
/// the test sets. Full screen fills the screen and gives the windowed size back, as a real one does.
/// </summary>
public sealed class HeadlessWindowControl : IWindowControl
{
    private WindowSize _windowed;

    public HeadlessWindowControl(WindowSize? screen = null, WindowSize? windowed = null)
    {
        ScreenSize = screen ?? new WindowSize(1920, 1080);
        _windowed = windowed ?? new WindowSize(540, 960);
    }

    public bool CanChange { get; init; } = true;

    public bool IsFullscreen { get; private set; }

    public WindowSize WindowedSize => _windowed;

    public WindowSize ScreenSize { get; set; }

    /// <summary>The size the window has now: the screen's in full screen.</summary>
    public WindowSize Size => IsFullscreen ? ScreenSize : _windowed;

    public void SetFullscreen(bool on) => IsFullscreen = on;

    public void SetWindowedSize(WindowSize size)
    {
        if (size.Width <= 0 || size.Height <= 0)
            throw new ArgumentOutOfRangeException(nameof(size), size, "A window has a size");
        _windowed = size.FitInto(ScreenSize);
    }
}
