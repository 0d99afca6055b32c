using System.IO.Compression;
using StbImageSharp;
using Tavlo.Engine.Audio;

namespace Tavlo.Engine.Video;

/// <summary>
/// Decodes a clip (<see cref="ClipManifest"/>) on a worker: the manifest and the sound track first, then
/// one JPEG after the other, each scaled to the asked size when it differs. A frame that is missing or
/// does not decode fails the movie with its name.
/// </summary>
public sealed class ClipVideoDecoder : WorkerVideoDecoder
{
    private readonly string _path;
    private readonly int _width;
    private readonly int _height;

    public ClipVideoDecoder(string path, int width = 0, int height = 0)
        : base(capacity: 6)
    {
        _path = path;
        _width = width;
        _height = height;
    }

    protected override async Task DecodeAsync(CancellationToken cancellation)
    {
        string name = Path.GetFileName(_path);
        if (!File.Exists(_path))
            throw new FileNotFoundException($"The movie file \"{_path}\" was not found", _path);
        using var zip = OpenZip(name);
        var manifest = ClipManifest.Parse(Read(zip, ClipManifest.EntryName, name)
            ?? throw new InvalidDataException($"\"{name}\" holds no {ClipManifest.EntryName}"));
        bool scaled = _width > 0 && _height > 0;
        int width = scaled ? _width : manifest.Width;
        int height = scaled ? _height : manifest.Height;
        AudioClip? sound = Read(zip, ClipManifest.SoundEntry, name) is { } wav ? AudioClip.FromBytes(Path.GetFileNameWithoutExtension(_path), wav) : null;
        SetInfo(new VideoStreamInfo(width, height, manifest.FrameRate, manifest.Length, sound));
        for (int index = 0; index < manifest.FrameCount; index++)
        {
            cancellation.ThrowIfCancellationRequested();
            string entry = ClipManifest.FrameEntry(index);
            byte[] jpeg = Read(zip, entry, name) ?? throw new InvalidDataException($"\"{name}\" has no frame {entry}");
            ImageResult image;
            try
            {
                image = ImageResult.FromMemory(jpeg, ColorComponents.RedGreenBlueAlpha);
            }
            catch (Exception ex) when (ex is InvalidOperationException or IndexOutOfRangeException or ArgumentException)
            {
                throw new InvalidDataException($"Frame {entry} of \"{name}\" does not decode: {ex.Message}", ex);
            }
            byte[] pixels = image.Width == width && image.Height == height
                ? image.Data
                : Scale(image.Data, image.Width, image.Height, RentPixels(width * height * 4), width, height);
            await DeliverAsync(new VideoFrame(index / manifest.FrameRate, width, height, pixels), cancellation).ConfigureAwait(false);
        }
    }

    private ZipArchive OpenZip(string name)
    {
        try
        {
            return ZipFile.OpenRead(_path);
        }
        catch (InvalidDataException ex)
        {
            throw new InvalidDataException($"\"{name}\" is not a movie clip: {ex.Message}", ex);
        }
    }

    private static byte[]? Read(ZipArchive zip, string entryName, string name)
    {
        if (zip.GetEntry(entryName) is not { } entry)
            return null;
        if (entry.Length > int.MaxValue)
            throw new InvalidDataException($"\"{name}\": {entryName} is too large");
        var bytes = new byte[entry.Length];
        using var stream = entry.Open();
        stream.ReadExactly(bytes);
        return bytes;
    }

    /// <summary>Bilinear scaling of RGBA8 pixels, sampling at pixel centres.</summary>
    private static byte[] Scale(byte[] source, int sw, int sh, byte[] target, int tw, int th)
    {
        double fx = (double)sw / tw, fy = (double)sh / th;
        for (int y = 0; y < th; y++)
        {
            double sy = Math.Clamp((y + 0.5) * fy - 0.5, 0, sh - 1);
            int y0 = (int)sy, y1 = Math.Min(y0 + 1, sh - 1);
            double wy = sy - y0;
            for (int x = 0; x < tw; x++)
            {
                double sx = Math.Clamp((x + 0.5) * fx - 0.5, 0, sw - 1);
                int x0 = (int)sx, x1 = Math.Min(x0 + 1, sw - 1);
                double wx = sx - x0;
                int a = (y0 * sw + x0) * 4, b = (y0 * sw + x1) * 4, c = (y1 * sw + x0) * 4, d = (y1 * sw + x1) * 4;
                int t = (y * tw + x) * 4;
                for (int k = 0; k < 4; k++)
                {
                    double top = source[a + k] + (source[b + k] - source[a + k]) * wx;
                    double bottom = source[c + k] + (source[d + k] - source[c + k]) * wx;
                    target[t + k] = (byte)Math.Round(top + (bottom - top) * wy);
                }
            }
        }
        return target;
    }
}
