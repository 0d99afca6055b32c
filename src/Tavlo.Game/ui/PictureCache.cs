using System.Numerics;
using Tavlo.Engine.Graphics;

namespace Tavlo.Game;

/// <summary>
/// The built-in pictures (paths under the resources folder, as in <see cref="ContentPaths"/>),
/// decoded once per process and kept, misses included, so a missing or broken file warns once and is
/// not read again. One cache for the scenes, the page sets and the interface pieces; safe to use
/// from the background loading tasks.
/// </summary>
public static class PictureCache
{
    private static readonly Dictionary<string, Sprite?> s_Sprites = new(StringComparer.Ordinal);

    static PictureCache() => GameRuntime.RegisterReset(clear);

    /// <summary>The sprite of the picture at <paramref name="path"/>; null, after a warning, when the file is missing or does not decode.</summary>
    public static Sprite? load(string path, Vector4 border = default)
    {
        // Keyed by the whole file path: a test may point the resources folder elsewhere.
        string file = Path.Combine(GameRuntime.Folders.Resources, path);
        lock (s_Sprites)
        {
            if (s_Sprites.TryGetValue(file, out var cached))
                return cached;
        }
        Sprite? sprite = null;
        if (!File.Exists(file))
            GameRuntime.Log.Warning("Picture not found: " + path);
        else if (Bitmap.TryDecode(File.ReadAllBytes(file), out var image))
            sprite = new Sprite(new Texture(image!, path), border: border, name: path);
        else
            GameRuntime.Log.Warning("Picture does not decode: " + path);
        lock (s_Sprites)
            s_Sprites[file] = sprite;
        return sprite;
    }

    private static void clear()
    {
        lock (s_Sprites)
            s_Sprites.Clear();
    }
}
