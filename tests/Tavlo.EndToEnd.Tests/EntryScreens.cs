using Tavlo.Engine.Graphics;
using Tavlo.Game;

namespace Tavlo.EndToEnd.Tests;

/// <summary>What the entry scene's screens show, told apart in a grab of the 540 × 960 window.</summary>
internal static class EntryScreens
{
    /// <summary>A tutorial page's text, in window pixels.</summary>
    public static readonly RectF PageText = new(50, 645, 440, 120);

    /// <summary>The gender carousel, in window pixels.</summary>
    public static readonly RectF Carousel = new(70, 150, 400, 520);

    /// <summary>Whether a tutorial page's box is up with text in it (typed out or still typing).</summary>
    public static bool HasPageText(Screenshot shot) => PageBoxShown(shot) && shot.CountUnlike(PageText, UISprites.PARCHMENT) > 300;

    /// <summary>
    /// The opening movie's dusk, with no page box over it: its sky brightens towards the roofs, where
    /// the pages' night stays dark.
    /// </summary>
    public static bool MovieShown(Screenshot shot) => !PageBoxShown(shot) && Brightness(shot, 560) > Brightness(shot, 40) + 130;

    /// <summary>The name box, with no page box beside it: parchment at its two upper corners.</summary>
    public static bool NameBoxShown(Screenshot shot) => !PageBoxShown(shot)
        && Screenshot.Near(shot.At(60, 300), UISprites.PARCHMENT, tolerance: 24) && Screenshot.Near(shot.At(480, 300), UISprites.PARCHMENT, tolerance: 24);

    // The page box's margins, left and right of its text.
    private static bool PageBoxShown(Screenshot shot)
        => Screenshot.Near(shot.At(40, 760), UISprites.PARCHMENT, tolerance: 24) && Screenshot.Near(shot.At(500, 760), UISprites.PARCHMENT, tolerance: 24);

    /// <summary>The mean of red, green and blue along a row.</summary>
    private static int Brightness(Screenshot shot, int row)
    {
        int sum = 0, count = 0;
        for (int x = 0; x < shot.Width; x += 10, count++)
        {
            var (r, g, b) = shot.At(x, row);
            sum += r + g + b;
        }
        return sum / count;
    }
}
