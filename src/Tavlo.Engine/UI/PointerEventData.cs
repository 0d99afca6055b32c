using System.Numerics;
using Tavlo.Engine.Objects;

namespace Tavlo.Engine.UI;

/// <summary>One pointer's state as the event system hands it to handlers. Positions are screen reference pixels (top-left origin, y down).</summary>
public sealed class PointerEventData
{
    public int PointerId { get; internal set; }

    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous event of this pointer.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>The object the press went to (the first one up the tree with a press or click handler).</summary>
    public GameObject? PointerPress { get; internal set; }

    /// <summary>The topmost raycast target under the pointer when it was pressed.</summary>
    public GameObject? PointerPressRaycast { get; internal set; }

    public GameObject? PointerDrag { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>False once the pointer dragged: a drag does not end in a click.</summary>
    public bool EligibleForClick { get; internal set; }

    /// <summary>Wheel movement for scroll events (positive: up).</summary>
    public float ScrollDelta { get; internal set; }

    /// <summary>Set by a handler to stop the event from bubbling further (drag handlers use it rarely).</summary>
    public bool Used { get; set; }
}
