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
    /// <summary>Four full-screen pictures: scenes hold what they show, so this only spares decoding again on a quick return.</summary>
    public const long DEFAULT_BUDGET_BYTES = 32L * 1024 * 1024;

    private static readonly Dictionary<string, LinkedListNode<(string file, Sprite? sprite)>> s_Sprites = new(StringComparer.Ordinal);
    private static readonly LinkedList<(string file, Sprite? sprite)> s_Recent = new();
    private static readonly Dictionary<string, Task> s_Preloading = new(StringComparer.Ordinal);
    private static long s_Bytes;

    /// <summary>The budget; a test may lower it.</summary>
    internal static long s_BudgetBytes = DEFAULT_BUDGET_BYTES;

    static PictureCache() => GameRuntime.RegisterReset(clear);

    /// <summary>Decoded bytes held now.</summary>
    internal static long heldBytes
    {
        get
        {
            lock (s_Sprites)
                return s_Bytes;
        }
    }

    /// <summary>The sprite of the picture at <paramref name="path"/>; null, after a warning, when the file is missing or does not decode.</summary>
    public static Sprite? load(string path, Vector4 border = default)
    {
        // Keyed by the whole file path: a test may point the resources folder elsewhere.
        string file = Path.Combine(GameRuntime.Folders.Resources, path);
        Task? preloading;
        lock (s_Sprites)
        {
            if (tryCached(file, out var cached))
                return cached;
            s_Preloading.Remove(file, out preloading);
        }
        if (preloading != null)
        {
            preloading.Wait();
            lock (s_Sprites)
            {
                if (tryCached(file, out var preloaded))
                    return preloaded;
            }
        }
        Sprite? sprite = null;
        if (!File.Exists(file))
            GameRuntime.Log.Warning("Picture not found: " + path);
        else if ((sprite = decode(file, path, border)) == null)
            GameRuntime.Log.Warning("Picture does not decode: " + path);
        return store(file, sprite);
    }

    /// <summary>
    /// Starts decoding a picture on a worker before the engine is up (the title's, while the window
    /// opens); the first <see cref="load"/> of it waits for that instead of decoding it again. A file
    /// that is missing or broken is left for that load to report.
    /// </summary>
    public static void preload(string resourcesFolder, string path)
    {
        string file = Path.Combine(resourcesFolder, path);
        lock (s_Sprites)
        {
            if (s_Sprites.ContainsKey(file) || s_Preloading.ContainsKey(file))
                return;
            s_Preloading[file] = Task.Run(() =>
            {
                try
                {
                    if (File.Exists(file) && decode(file, path, default) is { } sprite)
                        store(file, sprite);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // The scene's own load reads it again and says what is wrong.
                }
            });
        }
    }

    private static bool tryCached(string file, out Sprite? sprite)
    {
        sprite = null;
        if (!s_Sprites.TryGetValue(file, out var cached))
            return false;
        s_Recent.Remove(cached);
        s_Recent.AddFirst(cached);
        sprite = cached.Value.sprite;
        return true;
    }

    private static Sprite? decode(string file, string path, Vector4 border)
        => Bitmap.TryDecode(File.ReadAllBytes(file), out var image) ? new Sprite(new Texture(image!, path), border: border, name: path) : null;

    private static Sprite? store(string file, Sprite? sprite)
    {
        lock (s_Sprites)
        {
            if (s_Sprites.TryGetValue(file, out var raced))
                return raced.Value.sprite;
            s_Sprites[file] = s_Recent.AddFirst((file, sprite));
            s_Bytes += sizeOf(sprite);
            // The newest picture stays even when it alone is over the budget.
            while (s_Bytes > s_BudgetBytes && s_Recent.Last is { } oldest && oldest != s_Recent.First)
            {
                s_Recent.RemoveLast();
                s_Sprites.Remove(oldest.Value.file);
                s_Bytes -= sizeOf(oldest.Value.sprite);
            }
        }
        return sprite;
    }

    private static long sizeOf(Sprite? sprite) => sprite?.Texture.Image is { } image ? (long)image.Width * image.Height * 4 : 0;

    private static void clear()
    {
        lock (s_Sprites)
        {
            s_Sprites.Clear();
            s_Recent.Clear();
            s_Preloading.Clear();
            s_Bytes = 0;
            s_BudgetBytes = DEFAULT_BUDGET_BYTES;
        }
    }
}
