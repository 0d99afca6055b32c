using System.Numerics;

namespace Tavlo.Engine.UI;

/// <summary>
/// Lays rows under one parent from its top down, each <see cref="Gap"/> below the one before, so that
/// a layout reads in the order its rows stand on screen instead of as a run of offsets. A row is
/// stretched across the parent less <see cref="Inset"/>, or centred at a width of its own.
/// </summary>
public sealed class UiColumn
{
    private readonly RectTransform _parent;
    private float _cursor;

    public UiColumn(RectTransform parent, float top = 0, float gap = 0, float inset = 0)
    {
        _parent = parent;
        _cursor = top;
        Gap = gap;
        Inset = inset;
    }

    /// <summary>The space between two rows.</summary>
    public float Gap { get; set; }

    /// <summary>The space left at each side of a stretched row.</summary>
    public float Inset { get; set; }

    /// <summary>How far below the parent's top the next row starts.</summary>
    public float Cursor => _cursor;

    /// <summary>The next row: <paramref name="height"/> tall, stretched across, or <paramref name="width"/> wide and centred.</summary>
    public RectTransform Row(string name, float height, float? width = null)
    {
        var row = _parent.Child(name);
        if (width is { } w)
            row.Pin(Anchor.Top, new Vector2(w, height), new Vector2(0, -_cursor));
        else
            row.PinTop(_cursor, height, Inset);
        _cursor += height + Gap;
        return row;
    }

    /// <summary>Leaves <paramref name="space"/> more before the next row.</summary>
    public UiColumn Space(float space)
    {
        _cursor += space;
        return this;
    }
}
