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

    public static byte[] Build(IReadOnlyDictionary<string, byte[]> assets) => Build(assets, Prefix);

    /// <summary>A zip of <paramref name="assets"/>, each named <paramref name="prefix"/> + its path.</summary>
    public static byte[] Build(IReadOnlyDictionary<string, byte[]> assets, string prefix)
    {
        using var memory = new MemoryStream();
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (path, bytes) in assets.OrderBy(a => a.Key, StringComparer.Ordinal))
            {
                // PNGs and JPEGs are compressed already; deflating them again only costs time.
                bool packed = path.EndsWith(".png", StringComparison.Ordinal) || path.EndsWith(".jpg", StringComparison.Ordinal);
                var entry = zip.CreateEntry(prefix + path, packed ? CompressionLevel.NoCompression : CompressionLevel.Optimal);
                entry.LastWriteTime = s_stamp;
                using var stream = entry.Open();
                stream.Write(bytes);
            }
        }
        return memory.ToArray();
    }
}
