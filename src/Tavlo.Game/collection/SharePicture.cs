using System.Numerics;
using Tavlo.Engine.Graphics;

namespace Tavlo.Game;

/// <summary>
/// The arithmetic of the shared picture: where the profile card lands in the 2048 × 1024 picture,
/// how each camera's picture covers the background, and the text that goes with it.
/// </summary>
public static class SharePicture
{
    public const int WIDTH = 2048;
    public const int HEIGHT = 1024;
    public const int MAX_DESCRIPTION = 70;
    public const string ELLIPSIS = "...";
    public const string HASHTAGS = "#TAVLO #QEX";

    /// <summary>
    /// The card's rectangle (screen pixels, top-left origin) turned to a bottom-left origin and scaled
    /// by <c>scale</c> so the card is 1024 high: the area to read from a camera picture rendered at
    /// <c>scale</c> × the screen. The read height takes one pixel more, never beyond 1024.
    /// </summary>
    public static (float scale, int x, int y, int width, int height) captureArea(RectF card, Vector2 screen)
    {
        if (!(card.Height > 0) || !(card.Width > 0))
            throw new InvalidOperationException($"The profile card has no area on screen ({card.Width} × {card.Height})");
        float fromBottom = screen.Y - card.Height - card.Y;
        float s = HEIGHT / card.Height;
        return (s, (int)(card.X * s), (int)(s * fromBottom), Math.Min((int)(s * card.Width), WIDTH), Math.Min((int)(s * card.Height + 1), HEIGHT));
    }

    /// <summary>Where the card's left edge stands so that it is centred in the picture.</summary>
    public static int placeX(int width) => (WIDTH - width) / 2;

    /// <summary>
    /// A 2048 × 1024 picture holding the area (bottom-left origin, as <see cref="captureArea"/> gives it)
    /// of <paramref name="rendered"/> (top row first), centred and standing on the bottom edge. What lies
    /// outside the rendered picture stays transparent.
    /// </summary>
    public static Bitmap placeCard(Bitmap rendered, int x, int y, int width, int height)
    {
        var picture = new Bitmap(WIDTH, HEIGHT);
        int top = rendered.Height - y - height;
        int left = Math.Max(x, 0), right = Math.Min(x + width, rendered.Width);
        int upper = Math.Max(top, 0), lower = Math.Min(top + height, rendered.Height);
        if (right <= left || lower <= upper)
            return picture;
        int tx = placeX(width) + (left - x);
        int ty = HEIGHT - height + (upper - top);
        Bitmap.CopyRect(rendered, left, upper, right - left, lower - upper, picture, tx, ty);
        return picture;
    }

    /// <summary>
    /// The background covered by each layer in turn, each pixel blended by the layer's own alpha; the
    /// result is fully opaque. Every picture must be 2048 × 1024.
    /// </summary>
    public static Bitmap compose(Bitmap background, IReadOnlyList<Bitmap> layers)
    {
        checkSize(background, "background");
        foreach (var layer in layers)
            checkSize(layer, "camera picture");
        int count = WIDTH * HEIGHT;
        var result = new float[count * 3];
        var bg = background.Pixels;
        for (int j = 0; j < count; j++)
        {
            result[j * 3] = bg[j * 4] / 255f;
            result[j * 3 + 1] = bg[j * 4 + 1] / 255f;
            result[j * 3 + 2] = bg[j * 4 + 2] / 255f;
        }
        foreach (var layer in layers)
        {
            var px = layer.Pixels;
            for (int j = 0; j < count; j++)
            {
                float a = px[j * 4 + 3] / 255f;
                if (a == 0)
                    continue;
                for (int c = 0; c < 3; c++)
                    result[j * 3 + c] = a * (px[j * 4 + c] / 255f) + (1 - a) * result[j * 3 + c];
            }
        }
        var pixels = new byte[count * 4];
        for (int j = 0; j < count; j++)
        {
            for (int c = 0; c < 3; c++)
                pixels[j * 4 + c] = (byte)MathF.Round(Math.Clamp(result[j * 3 + c], 0f, 1f) * 255f);
            pixels[j * 4 + 3] = 255;
        }
        return new Bitmap(WIDTH, HEIGHT, pixels);
    }

    /// <summary>The favourite's description cut to 70 characters (and "..."), the site address and the hashtags, one to a line.</summary>
    public static string shareText(string? description, string site)
    {
        string d = description ?? "";
        if (d.Length > MAX_DESCRIPTION)
            d = d[..MAX_DESCRIPTION] + ELLIPSIS;
        return d + "\n" + site + "\n" + HASHTAGS;
    }

    private static void checkSize(Bitmap picture, string what)
    {
        if (picture.Width != WIDTH || picture.Height != HEIGHT)
            throw new InvalidDataException($"The share {what} is {picture.Width} × {picture.Height}, not {WIDTH} × {HEIGHT}");
    }
}
