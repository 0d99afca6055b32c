using Tavlo.Engine.Logging;
using Tavlo.Engine.Storage;

namespace Tavlo.Engine.Raylib;

/// <summary>
/// The window's size and mode kept between runs in the preference store: written when the loop
/// ends, read before the next window opens unless the command line says how to open it.
/// </summary>
public static class WindowMemory
{
    public const string WidthKey = "window_width";
    public const string HeightKey = "window_height";
    public const string FullscreenKey = "window_fullscreen";

    /// <summary>Records the windowed size (the one full screen gives back) and whether the window is in full screen.</summary>
    public static void Store(PreferenceStore preferences, (int Width, int Height) windowed, bool fullscreen)
    {
        if (windowed.Width <= 0 || windowed.Height <= 0)
            return;
        preferences.SetInt(WidthKey, windowed.Width);
        preferences.SetInt(HeightKey, windowed.Height);
        preferences.SetBool(FullscreenKey, fullscreen);
    }

    /// <summary>
    /// <paramref name="options"/> with the size and mode of the last run, read from the preference file
    /// <paramref name="preferencesFile"/>; unchanged when that run left none or an impossible size.
    /// </summary>
    public static DesktopWindowOptions Restore(DesktopWindowOptions options, string preferencesFile, Log log)
    {
        if (!File.Exists(preferencesFile))
            return options;
        var preferences = new PreferenceStore(preferencesFile, log);
        int width = preferences.GetInt(WidthKey), height = preferences.GetInt(HeightKey);
        if (width is <= 0 or > MaxSide || height is <= 0 or > MaxSide)
            return options;
        return options with { Width = width, Height = height, Fullscreen = preferences.GetBool(FullscreenKey) };
    }

    // As large as the command line allows.
    private const int MaxSide = 16384;
}
