using System.Runtime.InteropServices;
using StbImageSharp;
using Tavlo.Engine.Graphics;

namespace Tavlo.Engine.Devices;

/// <summary>
/// Decodes encoded camera frames (JPEG, also without Huffman tables; BMP; PNG) into frames of a
/// <see cref="CameraFrameSlot"/>. The decoder's own picture lives in native memory and is copied
/// into the recycled frame, so a steady stream makes no picture-sized garbage. One decoder per
/// thread.
/// </summary>
public sealed class CameraFrameDecoder
{
    private byte[]? _scratch;

    /// <summary>Why the last frame could not be decoded, or null.</summary>
    public string? LastError { get; private set; }

    /// <summary>The frame decoded into a frame rented from <paramref name="frames"/>, or null when it cannot be decoded.</summary>
    public unsafe Bitmap? Decode(ReadOnlySpan<byte> encoded, CameraFrameSlot frames)
    {
        LastError = null;
        var source = StandardHuffmanTables.Complete(encoded, ref _scratch);
        if (source.IsEmpty)
        {
            LastError = "empty frame";
            return null;
        }
        int width, height, components;
        byte* pixels;
        fixed (byte* bytes = source)
        {
            try
            {
                using var stream = new UnmanagedMemoryStream(bytes, source.Length);
                pixels = StbImage.stbi__load_and_postprocess_8bit(new StbImage.stbi__context(stream), &width, &height, &components, (int)ColorComponents.RedGreenBlueAlpha);
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                LastError = ex.Message;
                return null;
            }
        }
        if (pixels == null)
        {
            LastError = StbImage.stbi__g_failure_reason ?? "not a picture";
            return null;
        }
        try
        {
            if (width <= 0 || height <= 0)
            {
                LastError = $"a {width}×{height} picture";
                return null;
            }
            var frame = frames.Rent(width, height);
            new ReadOnlySpan<byte>(pixels, width * height * 4).CopyTo(frame.Pixels);
            return frame;
        }
        finally
        {
            // The decoder allocates its pictures with Marshal.AllocHGlobal.
            Marshal.FreeHGlobal((IntPtr)pixels);
        }
    }
}
