using System.Numerics;
using Tavlo.Engine.Objects;
using Tavlo.Engine.Scenes;

namespace Tavlo.Engine.UI;

/// <summary>
/// The verbs scene layouts build interface trees with: a child rectangle, stretched or pinned in its
/// parent, given its components. For builders only; the components' properties stay the runtime API.
/// </summary>
public static class UiTree
{
    /// <summary>A root rectangle of <paramref name="scene"/> (give it a canvas to draw what is under it).</summary>
    public static RectTransform UiRoot(this Scene scene, string name)
    {
        var rect = new RectTransform();
        scene.CreateObject(name, transform: rect);
        return rect;
    }

    /// <summary>A rectangle under <paramref name="parent"/>, centred at 100 × 100 until pinned or stretched.</summary>
    public static RectTransform Child(this RectTransform parent, string name)
    {
        var rect = new RectTransform();
        parent.GameObject.Engine.CreateObject(name, parent, rect);
        return rect;
    }

    /// <summary>Stretched over the whole parent, less the given insets (in <see cref="UiPadding"/>'s order; callers name them).</summary>
    public static RectTransform Fill(this RectTransform r, float left = 0, float right = 0, float top = 0, float bottom = 0)
    {
        r.Stretch(left, bottom, right, top);
        return r;
    }

    /// <summary>
    /// A fixed <paramref name="size"/> at <paramref name="anchor"/> of the parent: the anchors and the
    /// pivot are that point, and <paramref name="offset"/> moves it (y up).
    /// </summary>
    public static RectTransform Pin(this RectTransform r, Anchor anchor, Vector2 size, Vector2 offset = default)
    {
        var point = Point(anchor);
        r.AnchorMin = point;
        r.AnchorMax = point;
        r.Pivot = point;
        r.SizeDelta = size;
        r.AnchoredPosition = offset;
        return r;
    }

    /// <summary>
    /// A row of children of <paramref name="parent"/> at <paramref name="anchor"/> (one centred across,
    /// such as <see cref="Anchor.Bottom"/>), left to right, <paramref name="gap"/> apart, the row as a
    /// whole centred on the anchor moved by <paramref name="offset"/>.
    /// </summary>
    public static RectTransform[] PinRow(this RectTransform parent, Anchor anchor, Vector2 offset, float gap, params (string Name, Vector2 Size)[] cells)
    {
        if (Point(anchor).X != 0.5f)
            throw new ArgumentOutOfRangeException(nameof(anchor), anchor, "A row is centred across its parent");
        float x = offset.X - (cells.Sum(c => c.Size.X) + gap * Math.Max(cells.Length - 1, 0)) / 2;
        var row = new RectTransform[cells.Length];
        for (int i = 0; i < cells.Length; i++)
        {
            row[i] = parent.Child(cells[i].Name).Pin(anchor, cells[i].Size, new Vector2(x + cells[i].Size.X / 2, offset.Y));
            x += cells[i].Size.X + gap;
        }
        return row;
    }

    /// <summary>Stretched across the parent less <paramref name="inset"/> on each side, its top <paramref name="top"/> below the parent's top.</summary>
    public static RectTransform PinTop(this RectTransform r, float top, float height, float inset = 0)
    {
        r.AnchorMin = new Vector2(0, 1);
        r.AnchorMax = new Vector2(1, 1);
        r.Pivot = new Vector2(0.5f, 1);
        r.SizeDelta = new Vector2(-2 * inset, height);
        r.AnchoredPosition = new Vector2(0, -top);
        return r;
    }

    /// <summary>Stretched across the parent less <paramref name="inset"/> on each side, its bottom <paramref name="bottom"/> above the parent's bottom.</summary>
    public static RectTransform PinBottom(this RectTransform r, float bottom, float height, float inset = 0)
    {
        r.AnchorMin = new Vector2(0, 0);
        r.AnchorMax = new Vector2(1, 0);
        r.Pivot = new Vector2(0.5f, 0);
        r.SizeDelta = new Vector2(-2 * inset, height);
        r.AnchoredPosition = new Vector2(0, bottom);
        return r;
    }

    /// <summary>Gives the object <paramref name="component"/> and answers it.</summary>
    public static T Add<T>(this Transform t, T component) where T : Component => t.GameObject.AddComponent(component);

    private static Vector2 Point(Anchor anchor) => anchor switch
    {
        Anchor.TopLeft => new Vector2(0, 1),
        Anchor.Top => new Vector2(0.5f, 1),
        Anchor.TopRight => new Vector2(1, 1),
        Anchor.Left => new Vector2(0, 0.5f),
        Anchor.Center => new Vector2(0.5f, 0.5f),
        Anchor.Right => new Vector2(1, 0.5f),
        Anchor.BottomLeft => new Vector2(0, 0),
        Anchor.Bottom => new Vector2(0.5f, 0),
        Anchor.BottomRight => new Vector2(1, 0),
        _ => throw new ArgumentOutOfRangeException(nameof(anchor), anchor, "Not an anchor"),
    };
}
