using System.Runtime.InteropServices;
using StbImageSharp;

namespace Tavlo.Engine.Graphics;

/// <summary>
/// A texture's RGBA8 pixels for one upload (<see cref="Texture.LeasePixels"/>): its CPU pixels when
/// they are in memory, else its encoded picture decoded outside the managed heap and freed when the
/// lease is disposed. A decoded picture in the managed heap is a large object, which stays there as
/// garbage until a full collection once the GPU has it: a scene's pictures would pile up (16 MB for
/// one ground picture) while it runs.
/// </summary>
public unsafe ref struct PixelLease
{
    private byte* _native;

    private PixelLease(ReadOnlySpan<byte> pixels, int width, int height, byte* native)
    {
        Pixels = pixels;
        Width = width;
        Height = height;
        _native = native;
    }

    /// <summary>RGBA8, top row first; empty when there is nothing to upload.</summary>
    public ReadOnlySpan<byte> Pixels { get; private set; }

    public int Width { get; }

    public int Height { get; }

    public readonly bool IsEmpty => Pixels.IsEmpty;

    internal static PixelLease Of(Bitmap image) => new(image.Pixels, image.Width, image.Height, null);

    /// <summary>The decoded picture, or an empty lease when <paramref name="encoded"/> does not decode to <paramref name="width"/>×<paramref name="height"/>.</summary>
    internal static PixelLease Decode(byte[] encoded, int width, int height)
    {
        int w, h, components;
        byte* pixels;
        try
        {
            using var stream = new MemoryStream(encoded, writable: false);
            pixels = StbImage.stbi__load_and_postprocess_8bit(new StbImage.stbi__context(stream), &w, &h, &components, (int)ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            return default;
        }
        if (pixels == null)
            return default;
        if (w != width || h != height)
        {
            Marshal.FreeHGlobal((IntPtr)pixels);
            return default;
        }
        return new PixelLease(new ReadOnlySpan<byte>(pixels, w * h * 4), w, h, pixels);
    }

    public void Dispose()
    {
        Pixels = default;
        if (_native == null)
            return;
        // The decoder allocates its pictures with Marshal.AllocHGlobal.
        Marshal.FreeHGlobal((IntPtr)_native);
        _native = null;
    }
}
