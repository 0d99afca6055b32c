using System.Globalization;

namespace Tavlo.Engine.Platform;

/// <summary>A window's size in screen pixels.</summary>
public readonly record struct WindowSize(int Width, int Height)
{
    /// <summary>The portrait sizes offered to choose from, smallest first, each a whole step of the 1080 × 1920 reference.</summary>
    public static readonly IReadOnlyList<WindowSize> Offered = [new(450, 800), new(540, 960), new(720, 1280), new(810, 1440), new(1080, 1920)];

    /// <summary>
    /// The offered sizes that fit <paramref name="screen"/> (all of them on an unknown screen), and
    /// <paramref name="current"/> in its place by height when it is none of them.
    /// </summary>
    public static List<WindowSize> Choices(WindowSize screen, WindowSize current)
    {
        bool known = screen.Width > 0 && screen.Height > 0;
        var choices = Offered.Where(s => !known || (s.Width <= screen.Width && s.Height <= screen.Height)).ToList();
        if (current.Width > 0 && current.Height > 0 && !choices.Contains(current))
        {
            int at = choices.FindIndex(s => s.Height > current.Height || (s.Height == current.Height && s.Width > current.Width));
            choices.Insert(at < 0 ? choices.Count : at, current);
        }
        return choices;
    }

    /// <summary>This size when it fits <paramref name="screen"/>; otherwise scaled down, keeping its shape, until it does. Anything fits an unknown screen (a side of 0 or less).</summary>
    public WindowSize FitInto(WindowSize screen)
    {
        if (screen.Width <= 0 || screen.Height <= 0 || (Width <= screen.Width && Height <= screen.Height))
            return this;
        double scale = Math.Min((double)screen.Width / Width, (double)screen.Height / Height);
        return new WindowSize(Math.Max(1, (int)Math.Floor(Width * scale)), Math.Max(1, (int)Math.Floor(Height * scale)));
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Width}×{Height}");
}
