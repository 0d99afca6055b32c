using StbImageSharp;
using Tavlo.Engine.Graphics;

namespace Tavlo.EndToEnd.Tests;

/// <summary>A PNG the program wrote, read back for pixel checks in reference coordinates.</summary>
public sealed class Screenshot
{
    private readonly ImageResult _image;

    public Screenshot(string path)
    {
        _image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
    }

    public int Width => _image.Width;

    public int Height => _image.Height;

    public (byte R, byte G, byte B) At(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return (_image.Data[i], _image.Data[i + 1], _image.Data[i + 2]);
    }

    public static bool Near((byte R, byte G, byte B) pixel, Color expected, int tolerance = 4)
        => Math.Abs(pixel.R - expected.R8) <= tolerance && Math.Abs(pixel.G - expected.G8) <= tolerance && Math.Abs(pixel.B - expected.B8) <= tolerance;

    /// <summary>Pixels of <paramref name="window"/> (window pixels) whose colour is far from <paramref name="ground"/>.</summary>
    public int CountUnlike(RectF window, Color ground, int tolerance = 60)
    {
        int count = 0;
        for (int y = (int)window.Y; y < (int)window.YMax; y++)
        {
            for (int x = (int)window.X; x < (int)window.XMax; x++)
            {
                if (!Near(At(x, y), ground, tolerance))
                    count++;
            }
        }
        return count;
    }

    /// <summary>Pixels of <paramref name="window"/> (window pixels) that differ clearly between this picture and <paramref name="other"/>.</summary>
    public int CountDifferent(Screenshot other, RectF window, int tolerance = 40)
    {
        int count = 0;
        for (int y = (int)window.Y; y < (int)window.YMax; y++)
        {
            for (int x = (int)window.X; x < (int)window.XMax; x++)
            {
                var (r, g, b) = other.At(x, y);
                var (r0, g0, b0) = At(x, y);
                if (Math.Abs(r - r0) > tolerance || Math.Abs(g - g0) > tolerance || Math.Abs(b - b0) > tolerance)
                    count++;
            }
        }
        return count;
    }
}
