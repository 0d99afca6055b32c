using System.Numerics;
using Tavlo.Engine.Graphics;

namespace Tavlo.Showcase;

/// <summary>
/// The frame-time load of the bare raylib reference program, in reference pixels (the 540 × 960
/// window shows them halved): 500 pictures of one 128 × 128 radial gradient at 64 × 64 window
/// pixels, at the positions of its seeded random source, and 200 labels at 24 window pixels.
/// </summary>
public static class FrameBenchLayout
{
    public const int ImageCount = 500;
    public const int LabelCount = 200;
    public const string LabelText = "サーバーとの通信に失敗しました 12/159";

    /// <summary>Reference pixels per window pixel in the reference program's 540 × 960 window.</summary>
    public const float WindowToReference = 2f;

    public const float LabelSize = 24 * WindowToReference;

    public static readonly Color Background = Color.FromBytes(245, 245, 245);

    private const int TextureSide = 128;

    /// <summary>The reference's GenImageGradientRadial(128, 128, 0.2, gold, maroon).</summary>
    public static Bitmap MakeTexture()
    {
        const float density = 0.2f;
        var inner = Color.FromBytes(255, 203, 0);
        var outer = Color.FromBytes(190, 33, 55);
        var bitmap = new Bitmap(TextureSide, TextureSide);
        float radius = TextureSide / 2f;
        for (int y = 0; y < TextureSide; y++)
        {
            for (int x = 0; x < TextureSide; x++)
            {
                float distance = MathF.Sqrt((x - radius) * (x - radius) + (y - radius) * (y - radius));
                float t = Math.Clamp((distance - radius * density) / (radius * (1 - density)), 0, 1);
                bitmap.SetPixel(x, y, Color.Lerp(inner, outer, t));
            }
        }
        return bitmap;
    }

    /// <summary>Top-left corner and size of each picture, drawn from the same seed and in the same order as the reference.</summary>
    public static RectF[] Images()
    {
        var random = new Random(1);
        return Enumerable.Range(0, ImageCount)
            .Select(_ => new RectF(random.Next(0, 480) * WindowToReference, random.Next(0, 900) * WindowToReference, 64 * WindowToReference, 64 * WindowToReference))
            .ToArray();
    }

    /// <summary>Top-left corner of each label.</summary>
    public static Vector2[] Labels()
        => Enumerable.Range(0, LabelCount)
            .Select(i => new Vector2(10 + i % 4 * 5, i * 4.7f % 940) * WindowToReference)
            .ToArray();
}
