using System.IO.Compression;
using BenchmarkDotNet.Attributes;
using Tavlo.Engine.Assets;
using Tavlo.Engine.Graphics;
using Tavlo.Engine.Logging;

namespace Tavlo.Benchmarks;

/// <summary>
/// Taking a 512 × 512 PNG out of an archive as a texture: the first load (inflate and decode; the
/// one-entry archive is opened from memory and closed around it, which costs microseconds) and a
/// repeat load of a texture still in use.
/// </summary>
[MemoryDiagnoser]
public class ArchiveBenchmarks
{
    private const string Name = "assets/_databundle/_Images/_Servants/_Card/1.png";

    private readonly AssetService _assets = new(new Log());
    private byte[] _zip = [];
    private AssetArchive _archive = null!;
    private Texture? _held;

    [GlobalSetup]
    public void Setup()
    {
        var image = new Bitmap(512, 512);
        var random = new Random(7);
        for (int y = 0; y < 512; y++)
        {
            for (int x = 0; x < 512; x++)
                image.SetPixel(x, y, Color.FromBytes((byte)x, (byte)y, (byte)random.Next(256)));
        }
        var stream = new MemoryStream();
        using (var zip = new ZipArchive(stream, ZipArchiveMode.Create, leaveOpen: true))
        using (var entry = zip.CreateEntry(Name).Open())
            entry.Write(image.EncodePng());
        _zip = stream.ToArray();
        _archive = _assets.OpenBytes(_zip, "servant1")!;
        _held = _archive.Load<Texture>(Name);
    }

    [Benchmark]
    public Texture? FirstLoad()
    {
        var archive = _assets.OpenBytes(_zip, "servant1")!;
        var texture = archive.Load<Texture>(Name);
        archive.Close();
        return texture;
    }

    [Benchmark]
    public Texture? RepeatLoad() => _held is null ? null : _archive.Load<Texture>(Name);
}
