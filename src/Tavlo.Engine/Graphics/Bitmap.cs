using StbImageSharp;
using StbImageWriteSharp;

namespace Tavlo.Engine.Graphics;

/// <summary>
/// A picture in CPU memory: RGBA8 pixels, row by row from the top row down. Pixel work (decoding,
/// cropping, flipping, encoding) happens here so it is testable without a window; devices upload.
/// </summary>
public sealed class Bitmap
{
    public Bitmap(int width, int height)
        : this(width, height, new byte[checked(width * height * 4)])
    {
    }

    /// <summary>Wraps <paramref name="pixels"/> (RGBA8, top row first) without copying.</summary>
    public Bitmap(int width, int height, byte[] pixels)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"An image needs a positive size, not {width}×{height}");
        if (pixels.Length != width * height * 4)
            throw new ArgumentException($"{width}×{height} RGBA8 needs {width * height * 4} bytes, not {pixels.Length}", nameof(pixels));
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    public byte[] Pixels { get; }

    /// <summary>Decodes PNG, JPEG, BMP, TGA or GIF (first frame) bytes.</summary>
    public static Bitmap Decode(byte[] encoded)
    {
        ArgumentNullException.ThrowIfNull(encoded);
        try
        {
            var result = ImageResult.FromMemory(encoded, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            return new Bitmap(result.Width, result.Height, result.Data);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            throw new InvalidDataException($"Not a picture that can be decoded ({encoded.Length} bytes): {ex.Message}", ex);
        }
    }

    /// <summary>The size of a PNG, JPEG, BMP, TGA or GIF picture, read from its header without decoding it.</summary>
    public static (int Width, int Height) ReadSize(byte[] encoded)
    {
        ArgumentNullException.ThrowIfNull(encoded);
        ImageInfo? info;
        try
        {
            using var stream = new MemoryStream(encoded, writable: false);
            info = ImageInfo.FromStream(stream);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            throw new InvalidDataException($"Not a picture that can be decoded ({encoded.Length} bytes): {ex.Message}", ex);
        }
        if (info is not { Width: > 0, Height: > 0 } known)
            throw new InvalidDataException($"Not a picture that can be decoded ({encoded.Length} bytes)");
        return (known.Width, known.Height);
    }

    public static bool TryDecode(byte[]? encoded, out Bitmap? image)
    {
        image = null;
        if (encoded is null || encoded.Length == 0)
            return false;
        try
        {
            image = Decode(encoded);
            return true;
        }
        catch (InvalidDataException)
        {
            return false;
        }
    }

    public byte[] EncodePng()
    {
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(Pixels, Width, Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }

    public byte[] EncodeJpeg(int quality = 90)
    {
        using var stream = new MemoryStream();
        new ImageWriter().WriteJpg(Pixels, Width, Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream, quality);
        return stream.ToArray();
    }

    public Color GetPixel(int x, int y)
    {
        int i = Index(x, y);
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color color)
    {
        int i = Index(x, y);
        Pixels[i] = color.R8;
        Pixels[i + 1] = color.G8;
        Pixels[i + 2] = color.B8;
        Pixels[i + 3] = color.A8;
    }

    public void Fill(Color color)
    {
        uint packed = color.ToRgba32();
        System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(Pixels.AsSpan()).Fill(packed);
    }

    /// <summary>Turns the picture upside down in place (GPU read-backs come bottom row first).</summary>
    public void FlipVertical()
    {
        int stride = Width * 4;
        var tmp = new byte[stride];
        for (int top = 0, bottom = Height - 1; top < bottom; top++, bottom--)
        {
            var a = Pixels.AsSpan(top * stride, stride);
            var b = Pixels.AsSpan(bottom * stride, stride);
            a.CopyTo(tmp);
            b.CopyTo(a);
            tmp.CopyTo(b);
        }
    }

    /// <summary>A new image holding the given rectangle of this one.</summary>
    public Bitmap Crop(int x, int y, int width, int height)
    {
        var result = new Bitmap(width, height);
        CopyRect(this, x, y, width, height, result, 0, 0);
        return result;
    }

    /// <summary>Copies a rectangle of pixels between images; the rectangle must lie inside both.</summary>
    public static void CopyRect(Bitmap source, int sx, int sy, int width, int height, Bitmap target, int tx, int ty)
    {
        if (sx < 0 || sy < 0 || sx + width > source.Width || sy + height > source.Height)
            throw new ArgumentOutOfRangeException(nameof(sx), $"({sx},{sy}) {width}×{height} is outside the {source.Width}×{source.Height} source");
        if (tx < 0 || ty < 0 || tx + width > target.Width || ty + height > target.Height)
            throw new ArgumentOutOfRangeException(nameof(tx), $"({tx},{ty}) {width}×{height} is outside the {target.Width}×{target.Height} target");
        int rowBytes = width * 4;
        for (int row = 0; row < height; row++)
        {
            Buffer.BlockCopy(source.Pixels, ((sy + row) * source.Width + sx) * 4,
                target.Pixels, ((ty + row) * target.Width + tx) * 4, rowBytes);
        }
    }

    public Bitmap Clone() => new(Width, Height, (byte[])Pixels.Clone());

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"({x},{y}) is outside the {Width}×{Height} image");
        return (y * Width + x) * 4;
    }
}
