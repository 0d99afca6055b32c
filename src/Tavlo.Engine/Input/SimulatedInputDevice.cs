using System.Numerics;

namespace Tavlo.Engine.Input;

/// <summary>
/// Scripted input for headless tests. Calls queue events; each <see cref="Poll"/> takes events in
/// order until one touches a finger or key that already changed in this frame, so a press and a
/// release queued together are seen on two frames, as a real device would report them.
/// </summary>
public sealed class SimulatedInputDevice : IInputDevice
{
    private readonly Queue<Event> _queue = new();
    private readonly Dictionary<int, Vector2> _fingers = [];
    private readonly HashSet<Key> _keys = [];
    private readonly InputFrame _frame = new();
    private Vector2? _mouse;

    public string? Clipboard { get; set; }

    public int PendingEvents => _queue.Count;

    public void PointerDown(Vector2 position, int fingerId = 0) => _queue.Enqueue(new Event(EventKind.Down, fingerId, position));

    public void PointerMove(Vector2 position, int fingerId = 0) => _queue.Enqueue(new Event(EventKind.Move, fingerId, position));

    public void PointerUp(int fingerId = 0) => _queue.Enqueue(new Event(EventKind.Up, fingerId, default));

    /// <summary>Moves the mouse without pressing (hover, wheel target).</summary>
    public void MoveMouse(Vector2 position) => _queue.Enqueue(new Event(EventKind.Hover, -1, position));

    public void KeyDown(Key key) => _queue.Enqueue(new Event(EventKind.KeyDown, 0, default, key));

    public void KeyUp(Key key) => _queue.Enqueue(new Event(EventKind.KeyUp, 0, default, key));

    /// <summary>Presses and releases a key (two frames).</summary>
    public void Press(Key key)
    {
        KeyDown(key);
        KeyUp(key);
    }

    public void Type(string text) => _queue.Enqueue(new Event(EventKind.Text, 0, default, Text: text));

    public void Scroll(float wheel) => _queue.Enqueue(new Event(EventKind.Wheel, 0, default, Wheel: wheel));

    /// <summary>A paste request (what Ctrl+V reports); set <see cref="Clipboard"/> first.</summary>
    public void Paste() => _queue.Enqueue(new Event(EventKind.Paste, 0, default));

    public string? GetClipboardText() => Clipboard;

    public void SetClipboardText(string text) => Clipboard = text;

    public InputFrame Poll()
    {
        var frame = _frame;
        frame.Clear();
        var changedFingers = new HashSet<int>();
        var changedKeys = new HashSet<Key>();
        var began = new HashSet<int>();
        var ended = new HashSet<int>();
        var moved = new Dictionary<int, Vector2>();
        var text = new System.Text.StringBuilder();

        while (_queue.Count > 0)
        {
            var e = _queue.Peek();
            bool fingerEvent = e.Kind is EventKind.Down or EventKind.Move or EventKind.Up;
            bool keyEvent = e.Kind is EventKind.KeyDown or EventKind.KeyUp;
            if ((fingerEvent && changedFingers.Contains(e.FingerId)) || (keyEvent && changedKeys.Contains(e.Key)))
                break;
            _queue.Dequeue();
            switch (e.Kind)
            {
                case EventKind.Down:
                    if (_fingers.ContainsKey(e.FingerId))
                        throw new InvalidOperationException($"Finger {e.FingerId} is already down");
                    _fingers[e.FingerId] = e.Position;
                    began.Add(e.FingerId);
                    changedFingers.Add(e.FingerId);
                    break;
                case EventKind.Move:
                    if (_fingers.TryGetValue(e.FingerId, out var from))
                    {
                        moved[e.FingerId] = e.Position - from;
                        _fingers[e.FingerId] = e.Position;
                        changedFingers.Add(e.FingerId);
                    }
                    else if (e.FingerId == 0)
                    {
                        _mouse = e.Position;
                    }
                    break;
                case EventKind.Up:
                    if (!_fingers.ContainsKey(e.FingerId))
                        throw new InvalidOperationException($"Finger {e.FingerId} is not down");
                    ended.Add(e.FingerId);
                    changedFingers.Add(e.FingerId);
                    break;
                case EventKind.Hover:
                    _mouse = e.Position;
                    break;
                case EventKind.KeyDown:
                    _keys.Add(e.Key);
                    frame.KeysPressed.Add(e.Key);
                    changedKeys.Add(e.Key);
                    break;
                case EventKind.KeyUp:
                    _keys.Remove(e.Key);
                    frame.KeysReleased.Add(e.Key);
                    changedKeys.Add(e.Key);
                    break;
                case EventKind.Text:
                    text.Append(e.Text);
                    break;
                case EventKind.Wheel:
                    frame.Wheel += e.Wheel;
                    break;
                case EventKind.Paste:
                    frame.PasteRequested = true;
                    break;
            }
        }

        foreach (var (id, position) in _fingers.OrderBy(f => f.Key))
        {
            var phase = began.Contains(id) ? TouchPhase.Began
                : ended.Contains(id) ? TouchPhase.Ended
                : moved.ContainsKey(id) ? TouchPhase.Moved
                : TouchPhase.Stationary;
            frame.Touches.Add(new Touch(id, position, phase, moved.GetValueOrDefault(id)));
        }
        if (_fingers.TryGetValue(0, out var primary))
            _mouse = primary;
        frame.MousePosition = _mouse;
        if (_fingers.ContainsKey(0))
            frame.MouseDown = MouseButtons.Left;
        if (began.Contains(0))
            frame.MousePressed = MouseButtons.Left;
        if (ended.Contains(0))
        {
            frame.MouseReleased = MouseButtons.Left;
            frame.MouseDown = MouseButtons.None;
        }
        foreach (var id in ended)
            _fingers.Remove(id);
        frame.KeysDown.UnionWith(_keys);
        frame.Text = text.ToString();
        return frame;
    }

    private enum EventKind
    {
        Down,
        Move,
        Up,
        Hover,
        KeyDown,
        KeyUp,
        Text,
        Wheel,
        Paste,
    }

    private readonly record struct Event(EventKind Kind, int FingerId, Vector2 Position, Key Key = Key.None, string Text = "", float Wheel = 0);
}
