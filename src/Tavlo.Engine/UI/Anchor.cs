namespace Tavlo.Engine.UI;

/// <summary>A point of a parent rectangle that a child is pinned to: a corner, an edge's middle or the centre.</summary>
public enum Anchor
{
    TopLeft,
    Top,
    TopRight,
    Left,
    Center,
    Right,
    BottomLeft,
    Bottom,
    BottomRight,
}
