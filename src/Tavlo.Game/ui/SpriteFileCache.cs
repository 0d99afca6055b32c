using System.Numerics;
using Tavlo.Engine.Graphics;

namespace Tavlo.Game;

/// <summary>
/// Built-in pictures decoded once per file and kept while they fit in a budget of decoded pixels;
/// the least recently asked-for ones go first (a scene that still shows one keeps it alive, and a
/// later ask decodes it again). Misses are kept too, so a missing or broken file warns once and is
/// not read again. Safe to use from the background loading tasks.
/// </summary>
internal sealed class SpriteFileCache
{
    /// <summary>Two full-screen pictures: scenes hold what they show, so this only spares decoding again on a quick return.</summary>
    public const long DEFAULT_BUDGET_BYTES = 16L * 1024 * 1024;

    private readonly long m_BudgetBytes;
    private readonly Dictionary<string, LinkedListNode<(string path, Sprite? sprite)>> m_Sprites = new(StringComparer.Ordinal);
    private readonly LinkedList<(string path, Sprite? sprite)> m_Recent = new();
    private long m_Bytes;

    public SpriteFileCache(long budgetBytes = DEFAULT_BUDGET_BYTES) => m_BudgetBytes = budgetBytes;

    /// <summary>Decoded bytes held now.</summary>
    public long heldBytes
    {
        get
        {
            lock (m_Sprites)
                return m_Bytes;
        }
    }

    public void clear()
    {
        lock (m_Sprites)
        {
            m_Sprites.Clear();
            m_Recent.Clear();
            m_Bytes = 0;
        }
    }

    /// <summary>The sprite of the picture file at <paramref name="path"/>; null, after the matching warning, when the file is missing or does not decode.</summary>
    public Sprite? load(string path, string name, string missingWarning, string brokenWarning, Vector4 border = default)
    {
        lock (m_Sprites)
        {
            if (m_Sprites.TryGetValue(path, out var cached))
            {
                m_Recent.Remove(cached);
                m_Recent.AddFirst(cached);
                return cached.Value.sprite;
            }
        }
        Sprite? sprite = null;
        if (!File.Exists(path))
            GameRuntime.Log.Warning(missingWarning);
        else if (Bitmap.TryDecode(File.ReadAllBytes(path), out var image))
            sprite = new Sprite(new Texture(image!, name), border: border, name: name);
        else
            GameRuntime.Log.Warning(brokenWarning);
        lock (m_Sprites)
        {
            if (m_Sprites.TryGetValue(path, out var raced))
                return raced.Value.sprite;
            m_Sprites[path] = m_Recent.AddFirst((path, sprite));
            m_Bytes += sizeOf(sprite);
            // The newest picture stays even when it alone is over the budget.
            while (m_Bytes > m_BudgetBytes && m_Recent.Last is { } oldest && oldest != m_Recent.First)
            {
                m_Recent.RemoveLast();
                m_Sprites.Remove(oldest.Value.path);
                m_Bytes -= sizeOf(oldest.Value.sprite);
            }
        }
        return sprite;
    }

    private static long sizeOf(Sprite? sprite) => sprite?.Texture?.Image is { } image ? (long)image.Width * image.Height * 4 : 0;
}
