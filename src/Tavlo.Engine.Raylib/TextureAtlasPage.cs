namespace Tavlo.Engine.Raylib;

/// <summary>
/// Where small textures are placed on one shared GPU page, so runs of quads from different
/// pictures stay one draw call. Rows of slots (shelves); a freed slot goes to the next picture that
/// fits in it, and what that picture leaves of it is freed again; the whole page starts over once
/// nothing lives on it. Every slot keeps a border of <see cref="Border"/> pixels for the edge
/// copies that make sampling behave as clamp-to-edge.
/// The top-left <see cref="CornerSize"/> square is never handed out: the device keeps white there,
/// so plain colour quads can stay in the same draw call as the pictures around them.
/// </summary>
internal sealed class TextureAtlasPage
{
    public const int Border = 1;

    /// <summary>One white texel with its border.</summary>
    public const int CornerSize = 1 + Border * 2;

    private readonly List<(int X, int Y, int Width, int Height)> _free = [];
    private int _penX, _penY, _rowHeight;

    public TextureAtlasPage(int size)
    {
        Size = size;
        StartOver();
    }

    public int Size { get; }

    /// <summary>How many placed textures are still alive on the page.</summary>
    public int LiveCount { get; private set; }

    /// <summary>Texels of the live slots, borders included.</summary>
    public long LiveArea { get; private set; }

    /// <summary>Whether a texture of this size may go on a page at all (bigger ones keep their own).</summary>
    public static bool Fits(int width, int height, int pageSize) => width <= pageSize / 2 && height <= pageSize / 2;

    /// <summary>
    /// A slot (border included) for a <paramref name="width"/> × <paramref name="height"/> picture,
    /// whose own pixels start <see cref="Border"/> in from the slot's corner; false when the page has no room.
    /// </summary>
    public bool TryPlace(int width, int height, out (int X, int Y, int Width, int Height) slot)
    {
        int w = width + Border * 2, h = height + Border * 2;
        // The smallest freed slot that takes it, so big holes stay for big pictures.
        int best = -1;
        for (int i = 0; i < _free.Count; i++)
        {
            var free = _free[i];
            if (free.Width >= w && free.Height >= h && (best < 0 || (long)free.Width * free.Height < (long)_free[best].Width * _free[best].Height))
                best = i;
        }
        if (best >= 0)
        {
            var free = _free[best];
            _free.RemoveAt(best);
            SplitRest(free, w, h);
            slot = (free.X, free.Y, w, h);
            LiveArea += (long)w * h;
            LiveCount++;
            return true;
        }
        if (_penX + w > Size)
        {
            _penX = 0;
            _penY += _rowHeight;
            _rowHeight = 0;
        }
        if (w > Size || _penY + h > Size)
        {
            slot = default;
            return false;
        }
        slot = (_penX, _penY, w, h);
        _penX += w;
        _rowHeight = Math.Max(_rowHeight, h);
        LiveArea += (long)w * h;
        LiveCount++;
        return true;
    }

    /// <summary>Gives back a slot from <see cref="TryPlace"/>.</summary>
    public void Free((int X, int Y, int Width, int Height) slot)
    {
        LiveArea -= (long)slot.Width * slot.Height;
        LiveCount--;
        if (LiveCount > 0)
        {
            _free.Add(slot);
            return;
        }
        StartOver();
    }

    // What a picture leaves of the freed slot whose corner it took goes back as two slots; the larger
    // leftover keeps the slot's whole side, so it stays as big as it can.
    private void SplitRest((int X, int Y, int Width, int Height) free, int w, int h)
    {
        int right = free.Width - w, below = free.Height - h;
        if (right >= below)
        {
            AddFree((free.X + w, free.Y, right, free.Height));
            AddFree((free.X, free.Y + h, w, below));
        }
        else
        {
            AddFree((free.X + w, free.Y, right, h));
            AddFree((free.X, free.Y + h, free.Width, below));
        }
    }

    private void AddFree((int X, int Y, int Width, int Height) rest)
    {
        // A sliver narrower than a bordered pixel holds nothing.
        if (rest.Width > Border * 2 && rest.Height > Border * 2)
            _free.Add(rest);
    }

    private void StartOver()
    {
        LiveArea = 0;
        _free.Clear();
        (_penX, _penY, _rowHeight) = (CornerSize, 0, CornerSize);
    }
}
