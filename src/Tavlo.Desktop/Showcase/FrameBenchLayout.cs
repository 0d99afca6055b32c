using System.Numerics;
using Tavlo.Engine.Graphics;

namespace Tavlo.Desktop;

/// <summary>The frame-time screen: 500 pictures from four textures and 200 Japanese labels, the same for the engine and the bare loop.</summary>
public static class FrameBenchLayout
{
    public const int ImageCount = 500;
    public const int LabelCount = 200;
    public const float LabelSize = 30f;

    public static Bitmap[] MakeTextures()
    {
        var colours = new[] { "#E0703A", "#2E5A88", "#5E9E4A", "#B4477A" };
        return colours.Select((hex, n) =>
        {
            var image = new Bitmap(64, 64);
            var c = Color.ParseHex(hex);
            for (int y = 0; y < 64; y++)
            {
                for (int x = 0; x < 64; x++)
                {
                    bool dot = ((x / 8) + (y / 8) + n) % 2 == 0;
                    image.SetPixel(x, y, dot ? c : Color.Lerp(c, Color.White, 0.6f));
                }
            }
            return image;
        }).ToArray();
    }

    /// <summary>Texture index and rectangle (top-left reference pixels) of each picture.</summary>
    public static (int Texture, RectF Rect)[] Images()
        => Enumerable.Range(0, ImageCount)
            .Select(i => (i % 4, new RectF(10 + i % 25 * 42.8f, 10 + i / 25 * 94f, 40, 90)))
            .ToArray();

    public static (string Text, Vector2 Position)[] Labels()
        => Enumerable.Range(0, LabelCount)
            .Select(i => ($"召喚記録{i:000}", new Vector2(20 + i % 5 * 210f, 30 + i / 5 * 47f)))
            .ToArray();
}
