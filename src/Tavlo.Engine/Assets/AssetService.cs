using System.Text;
using Tavlo.Engine.Audio;
using Tavlo.Engine.Graphics;
using Tavlo.Engine.Hosting;
using Tavlo.Engine.Logging;
using Tavlo.Engine.Scenes;

namespace Tavlo.Engine.Assets;

/// <summary>
/// Opens asset archives and turns their entries into typed assets. Built-in loaders: raw bytes
/// (<see cref="T:byte[]"/>), text (<see cref="string"/>, UTF-8), <see cref="Bitmap"/>,
/// <see cref="Texture"/> and <see cref="Sprite"/> (PNG, JPEG and the other formats
/// <see cref="Bitmap.Decode"/> reads), <see cref="AudioClip"/> (WAV, Ogg Vorbis) and
/// <see cref="Template"/> (a JSON object description; see <see cref="RegisterComponent"/>). Other
/// asset types are added with <see cref="RegisterLoader{T}"/>. Background opens complete when the engine polls at the start of a frame.
/// </summary>
public sealed class AssetService : IFrameSystem
{
    private readonly Dictionary<Type, Func<AssetSource, object?>> _loaders = [];
    private readonly Dictionary<string, TemplateComponentFactory> _components = new(StringComparer.Ordinal);
    private readonly List<AssetArchiveOpen> _opening = [];
    private readonly HashSet<AssetArchive> _open = [];
    private readonly List<WeakReference<object>> _tracked = [];

    public AssetService(Log log)
    {
        Log = log;
        RegisterLoader(source => source.Bytes);
        RegisterLoader(source => new UTF8Encoding(false).GetString(StripBom(source.Bytes)));
        RegisterLoader(source => Bitmap.Decode(source.Bytes));
        RegisterLoader(source => Texture.FromEncoded(source.Bytes, Path.GetFileNameWithoutExtension(source.Name)));
        RegisterLoader(source => new Sprite(Texture.FromEncoded(source.Bytes, Path.GetFileNameWithoutExtension(source.Name)), name: Path.GetFileNameWithoutExtension(source.Name)));
        RegisterLoader(source => AudioClip.FromBytes(Path.GetFileNameWithoutExtension(source.Name), source.Bytes));
        RegisterLoader(source => TemplateReader.Read(source, this));
        RegisterComponent(Rendering.SpriteRenderer.TemplateType, Rendering.SpriteRenderer.FromTemplate);
    }

    public FramePhase Phase => FramePhase.BeginFrame;

    public Log Log { get; }

    /// <summary>Archives opened and not yet closed.</summary>
    public IReadOnlyCollection<AssetArchive> OpenArchives => _open;

    /// <summary>The engine's asset service, added to the engine on first request.</summary>
    public static AssetService Of(GameEngine engine)
    {
        var service = engine.GetSystem<AssetService>();
        if (service is null)
        {
            service = new AssetService(engine.Log);
            engine.AddSystem(service);
        }
        return service;
    }

    /// <summary>Adds or replaces the loader for assets of type <typeparamref name="T"/>.</summary>
    public void RegisterLoader<T>(Func<AssetSource, T?> loader) where T : class => _loaders[typeof(T)] = loader;

    /// <summary>Adds or replaces the factory for template components of <paramref name="typeName"/> (the "type" property).</summary>
    public void RegisterComponent(string typeName, TemplateComponentFactory factory) => _components[typeName] = factory;

    /// <summary>Opens an archive file; null with a warning when it is missing or not an archive.</summary>
    public AssetArchive? OpenFile(string path) => Track(TryOpen(Path.GetFileName(path), () => File.OpenRead(path)));

    /// <summary>Opens an archive held in memory; null with a warning when the bytes are not an archive.</summary>
    public AssetArchive? OpenBytes(byte[] data, string name) => Track(TryOpen(name, () => new MemoryStream(data, writable: false)));

    /// <summary>Opens an archive read from <paramref name="stream"/>, which the archive then owns; null with a warning when it is not an archive.</summary>
    public AssetArchive? OpenStream(Stream stream, string name) => Track(TryOpen(name, () => stream));

    public AssetArchiveOpen OpenFileAsync(string path) => StartOpen(() => TryOpen(Path.GetFileName(path), () => File.OpenRead(path)));

    public AssetArchiveOpen OpenBytesAsync(byte[] data, string name) => StartOpen(() => TryOpen(name, () => new MemoryStream(data, writable: false)));

    public AssetArchiveOpen OpenStreamAsync(Stream stream, string name) => StartOpen(() => TryOpen(name, () => stream));

    /// <summary>
    /// Lets go of every loaded asset that nothing else refers to any more, so its memory can be
    /// reclaimed now. Returns how many were let go.
    /// </summary>
    public int ReleaseUnreferenced()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        int released = _tracked.RemoveAll(weak => !weak.TryGetTarget(out _));
        return released;
    }

    void IFrameSystem.Run(GameEngine engine)
    {
        foreach (var open in _opening.ToArray())
        {
            if (!open.Poll())
                continue;
            _opening.Remove(open);
            Track(open.Archive);
        }
    }

    void IFrameSystem.Shutdown()
    {
        foreach (var archive in _open.ToArray())
            archive.Close();
        foreach (var open in _opening)
            open.CloseWhenFinished();
        _opening.Clear();
    }

    internal Func<AssetSource, object?>? FindLoader(Type type) => _loaders.GetValueOrDefault(type);

    internal TemplateComponentFactory? FindComponent(string typeName) => _components.GetValueOrDefault(typeName);

    internal void Track(object asset) => _tracked.Add(new WeakReference<object>(asset));

    internal void Forget(AssetArchive archive) => _open.Remove(archive);

    private AssetArchive? Track(AssetArchive? archive)
    {
        if (archive is not null)
            _open.Add(archive);
        return archive;
    }

    private AssetArchiveOpen StartOpen(Func<AssetArchive?> open)
    {
        var operation = new AssetArchiveOpen(Task.Run(open));
        _opening.Add(operation);
        return operation;
    }

    private AssetArchive? TryOpen(string name, Func<Stream> openStream)
    {
        try
        {
            return new AssetArchive(this, name, openStream());
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Warning($"Asset archive {name} could not be opened: {ex.Message}");
            return null;
        }
    }

    private static ReadOnlySpan<byte> StripBom(byte[] bytes)
        => bytes.AsSpan().StartsWith("\uFEFF"u8) ? bytes.AsSpan(3) : bytes;
}
