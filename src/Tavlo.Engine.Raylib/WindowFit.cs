using Tavlo.Engine.Platform;

namespace Tavlo.Engine.Raylib;

/// <summary>Fits a window size asked for into the screen it opens on.</summary>
public static class WindowFit
{
    /// <summary>
    /// <paramref name="width"/> × <paramref name="height"/> as asked when it fits the screen;
    /// otherwise scaled down, keeping its shape, until it does. An unknown screen (a side of 0 or
    /// less) fits anything.
    /// </summary>
    public static (int Width, int Height) Fit(int width, int height, int screenWidth, int screenHeight)
    {
        var fitted = new WindowSize(width, height).FitInto(new WindowSize(screenWidth, screenHeight));
        return (fitted.Width, fitted.Height);
    }
}
