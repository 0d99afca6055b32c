using System.Numerics;
using Tavlo.Engine.Graphics;

namespace Tavlo.Game;

/// <summary>
/// Built-in pictures decoded once per file and kept, misses included, so a missing or broken file
/// warns once and is not read again. Safe to use from the background loading tasks.
/// </summary>
internal sealed class SpriteFileCache
{
    private readonly Dictionary<string, Sprite?> m_Sprites = new(StringComparer.Ordinal);

    public void clear()
    {
        lock (m_Sprites)
            m_Sprites.Clear();
    }

    /// <summary>The sprite of the picture file at <paramref name="path"/>; null, after the matching warning, when the file is missing or does not decode.</summary>
    public Sprite? load(string path, string name, string missingWarning, string brokenWarning, Vector4 border = default)
    {
        lock (m_Sprites)
        {
            if (m_Sprites.TryGetValue(path, out var cached))
                return cached;
        }
        Sprite? sprite = null;
        if (!File.Exists(path))
            GameRuntime.Log.Warning(missingWarning);
        else if (Bitmap.TryDecode(File.ReadAllBytes(path), out var image))
            sprite = new Sprite(new Texture(image!, name), border: border, name: name);
        else
            GameRuntime.Log.Warning(brokenWarning);
        lock (m_Sprites)
            m_Sprites[path] = sprite;
        return sprite;
    }
}
