using System.IO.Compression;

namespace Tavlo.ContentBuilder.Packaging;

/// <summary>
/// Writes an asset archive: a zip whose entries are "assets/_databundle/" + path, in name order with a
/// fixed timestamp, so the same assets always give the same bytes.
/// </summary>
public static class ArchiveWriter
{
    public const string Prefix = "assets/_databundle/";

    private static readonly DateTimeOffset s_stamp = new(2020, 4, 1, 0, 0, 0, TimeSpan.Zero);

    public static byte[] Build(IReadOnlyDictionary<string, byte[]> assets)
    {
        using var memory = new MemoryStream();
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (path, bytes) in assets.OrderBy(a => a.Key, StringComparer.Ordinal))
            {
                // PNGs are compressed already; deflating them again only costs time.
                var level = path.EndsWith(".png", StringComparison.Ordinal) ? CompressionLevel.NoCompression : CompressionLevel.Optimal;
                var entry = zip.CreateEntry(Prefix + path, level);
                entry.LastWriteTime = s_stamp;
                using var stream = entry.Open();
                stream.Write(bytes);
            }
        }
        return memory.ToArray();
    }
}
