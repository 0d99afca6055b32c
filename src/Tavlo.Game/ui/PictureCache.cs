using System.Numerics;
using Tavlo.Engine.Graphics;

namespace Tavlo.Game;

/// <summary>
/// The built-in pictures (paths under the resources folder, as in <see cref="ContentPaths"/>),
/// decoded once and kept while they fit in a budget of decoded pixels; the least recently asked-for
/// ones go first (a scene that still shows one keeps it alive, and a later ask decodes it again).
/// Misses are kept too, so a missing or broken file warns once and is not read again. One cache for
/// the scenes, the page sets and the interface pieces; safe to use from the background loading tasks.
/// </summary>
public static class PictureCache
{
    /// <summary>Two full-screen pictures: scenes hold what they show, so this only spares decoding again on a quick return.</summary>
    public const long DEFAULT_BUDGET_BYTES = 16L * 1024 * 1024;

    private static readonly BoundedCache<Sprite> s_Sprites = new(DEFAULT_BUDGET_BYTES, sizeOf);
    private static readonly Dictionary<string, Task> s_Preloading = new(StringComparer.Ordinal);

    static PictureCache() => GameRuntime.RegisterReset(clear);

    /// <summary>The budget; a test may lower it.</summary>
    internal static long s_BudgetBytes
    {
        get => s_Sprites.BudgetBytes;
        set => s_Sprites.BudgetBytes = value;
    }

    /// <summary>Decoded bytes held now.</summary>
    internal static long heldBytes => s_Sprites.HeldBytes;

    /// <summary>The sprite of the picture at <paramref name="path"/>; null, after a warning, when the file is missing or does not decode.</summary>
    public static Sprite? load(string path, Vector4 border = default)
    {
        // Keyed by the whole file path: a test may point the resources folder elsewhere.
        string file = Path.Combine(GameRuntime.Folders.Resources, path);
        if (s_Sprites.TryGet(file, out var cached))
            return cached;
        Task? preloading;
        lock (s_Preloading)
            s_Preloading.Remove(file, out preloading);
        if (preloading != null)
        {
            preloading.Wait();
            if (s_Sprites.TryGet(file, out var preloaded))
                return preloaded;
        }
        Sprite? sprite = null;
        if (!File.Exists(file))
            GameRuntime.Log.Warning("Picture not found: " + path);
        else if ((sprite = decode(file, path, border)) == null)
            GameRuntime.Log.Warning("Picture does not decode: " + path);
        return s_Sprites.Store(file, sprite);
    }

    /// <summary>
    /// Starts decoding a picture on a worker before the engine is up (the title's, while the window
    /// opens); the first <see cref="load"/> of it waits for that instead of decoding it again. A file
    /// that is missing or broken is left for that load to report.
    /// </summary>
    public static void preload(string resourcesFolder, string path)
    {
        string file = Path.Combine(resourcesFolder, path);
        lock (s_Preloading)
        {
            if (s_Sprites.Contains(file) || s_Preloading.ContainsKey(file))
                return;
            s_Preloading[file] = Task.Run(() =>
            {
                try
                {
                    // Decoded here, on the worker: a picture's pixels are otherwise decoded when first drawn.
                    if (File.Exists(file) && decode(file, path, default) is { Texture.Image: not null } sprite)
                        s_Sprites.Store(file, sprite);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // The scene's own load reads it again and says what is wrong.
                }
            });
        }
    }

    private static Sprite? decode(string file, string path, Vector4 border)
    {
        try
        {
            return new Sprite(Texture.FromEncoded(File.ReadAllBytes(file), path), border: border, name: path);
        }
        catch (InvalidDataException)
        {
            return null;
        }
    }

    // The pixels a picture has when decoded, whether or not the device has let go of them since.
    private static long sizeOf(Sprite sprite) => (long)sprite.Texture.Width * sprite.Texture.Height * 4;

    private static void clear()
    {
        s_Sprites.Clear();
        lock (s_Preloading)
            s_Preloading.Clear();
    }
}
