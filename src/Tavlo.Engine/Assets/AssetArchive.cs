using System.IO.Compression;
using Tavlo.Engine.Graphics;
using Tavlo.Engine.Logging;

namespace Tavlo.Engine.Assets;

/// <summary>
/// An open archive of named assets (a zip file), read on the main thread. Loads are typed through
/// the loaders of its <see cref="AssetService"/>; loading the same name and type again while the
/// first object is alive returns that object. Closing frees the container; objects already loaded
/// stay usable.
/// </summary>
public sealed class AssetArchive : IDisposable
{
    private readonly AssetService _service;
    private readonly Stream _stream;
    private readonly ZipArchive _zip;
    private readonly Dictionary<string, ZipArchiveEntry> _entries = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<(string Name, Type Type), WeakReference<object>> _loaded = [];

    internal AssetArchive(AssetService service, string name, Stream stream)
    {
        _service = service;
        Name = name;
        _stream = stream;
        try
        {
            _zip = new ZipArchive(stream, ZipArchiveMode.Read, leaveOpen: false);
        }
        catch
        {
            stream.Dispose();
            throw;
        }
        foreach (var entry in _zip.Entries)
        {
            if (!entry.FullName.EndsWith('/'))
                _entries.TryAdd(entry.FullName, entry);
        }
    }

    /// <summary>The file name or label the archive was opened from, for log lines.</summary>
    public string Name { get; }

    public bool IsClosed { get; private set; }

    /// <summary>Asset names in the archive (case is ignored when loading).</summary>
    public IEnumerable<string> AssetNames => _entries.Keys;

    private Log Log => _service.Log;

    public bool Contains(string assetName) => _entries.ContainsKey(assetName);

    /// <summary>
    /// The asset <paramref name="assetName"/> as a <typeparamref name="T"/>; null with a warning when the
    /// archive is closed, has no such asset or the asset does not decode as that type.
    /// </summary>
    public T? Load<T>(string assetName) where T : class
    {
        if (!_entries.TryGetValue(assetName, out var entry))
        {
            Log.Warning($"Asset {assetName} not found in archive {Name}");
            return null;
        }
        if (_loaded.TryGetValue((entry.FullName, typeof(T)), out var weak) && weak.TryGetTarget(out var known))
            return (T)known;
        if (IsClosed)
        {
            Log.Warning($"Asset archive {Name} is closed; cannot load {assetName}");
            return null;
        }
        var loader = _service.FindLoader(typeof(T));
        if (loader is null)
        {
            Log.Warning($"No loader for assets of type {typeof(T).Name} (asset {assetName} in {Name})");
            return null;
        }
        try
        {
            byte[] bytes = ReadEntry(entry);
            if (loader(new AssetSource(this, assetName, bytes)) is not T asset)
                return null;
            _loaded[(entry.FullName, typeof(T))] = new WeakReference<object>(asset);
            _service.Track(asset);
            return asset;
        }
        catch (Exception ex) when (ex is InvalidDataException or IOException or FormatException or InvalidOperationException or System.Text.Json.JsonException)
        {
            Log.Warning($"Asset {assetName} in archive {Name} could not be loaded as {typeof(T).Name}: {ex.Message}");
            return null;
        }
    }

    /// <summary>
    /// Decodes many pictures at once, so that the <see cref="Load{T}"/> calls for them that follow
    /// find them ready: the entries are read in turn here, decoded side by side on the thread pool
    /// (the sprite loader only reads its bytes), and kept as <see cref="Load{T}"/> keeps them. Names
    /// the archive does not hold, pictures already loaded and pictures that do not decode are
    /// skipped; the later <see cref="Load{T}"/> reports those. Answers how many were decoded.
    /// </summary>
    public int PreloadSprites(IEnumerable<string> assetNames)
    {
        var loader = _service.FindLoader(typeof(Sprite));
        if (IsClosed || loader is null)
            return 0;
        var work = new List<(ZipArchiveEntry Entry, string Name, byte[] Bytes)>();
        var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (string name in assetNames)
        {
            if (!seen.Add(name) || !_entries.TryGetValue(name, out var entry))
                continue;
            if (_loaded.TryGetValue((entry.FullName, typeof(Sprite)), out var weak) && weak.TryGetTarget(out _))
                continue;
            work.Add((entry, name, ReadEntry(entry)));
        }
        var sprites = new object?[work.Count];
        Parallel.For(0, work.Count, i =>
        {
            try
            {
                // Decoded now, side by side: a picture's pixels are otherwise decoded when first drawn.
                sprites[i] = loader(new AssetSource(this, work[i].Name, work[i].Bytes)) is Sprite { Texture.Image: not null } sprite ? sprite : null;
            }
            catch (Exception ex) when (ex is InvalidDataException or FormatException or InvalidOperationException)
            {
                sprites[i] = null;
            }
        });
        int decoded = 0;
        for (int i = 0; i < work.Count; i++)
        {
            if (sprites[i] is not { } sprite)
                continue;
            _loaded[(work[i].Entry.FullName, typeof(Sprite))] = new WeakReference<object>(sprite);
            _service.Track(sprite);
            decoded++;
        }
        return decoded;
    }

    /// <summary>Frees the container and its file; loaded objects are kept.</summary>
    public void Close()
    {
        if (IsClosed)
            return;
        IsClosed = true;
        _zip.Dispose();
        _stream.Dispose();
        _service.Forget(this);
    }

    public void Dispose() => Close();

    private static byte[] ReadEntry(ZipArchiveEntry entry)
    {
        using var input = entry.Open();
        var output = new MemoryStream(entry.Length is > 0 and < int.MaxValue ? (int)entry.Length : 0);
        input.CopyTo(output);
        return output.ToArray();
    }
}
