using System.Numerics;
using System.Text;

namespace Tavlo.Engine.Input;

/// <summary>
/// Every input event in the order it came between two polls, handed out frame by frame, so nothing
/// is lost however quickly it happens. A frame takes events in order until one would change a
/// finger, button or key a second time, or would type text after a key press; that event and all
/// after it wait for the next frame. So a press and release inside one frame are seen as a press in
/// this frame and a release in the next, at the press position, and a frame's text was always typed
/// before its key presses. Finger 0 is also the left mouse button.
/// </summary>
public sealed class InputEventQueue
{
    private readonly Queue<Event> _queue = new();
    private readonly Dictionary<int, Finger> _fingers = [];
    private readonly HashSet<Key> _keys = [];
    // A frame's scratch, kept between frames so that filling one makes no garbage.
    private readonly HashSet<int> _changedFingers = [];
    private readonly HashSet<Key> _changedKeys = [];
    private readonly HashSet<int> _began = [];
    private readonly HashSet<int> _ended = [];
    private readonly Dictionary<int, Vector2> _moved = [];
    private readonly List<int> _fingerIds = [];
    private readonly StringBuilder _text = new();
    private MouseButtons _buttons;
    private Vector2? _mouse;

    public int Count => _queue.Count;

    public void FingerDown(int fingerId, Vector2 position, bool emulated = false)
        => _queue.Enqueue(new Event(EventKind.FingerDown, fingerId, position, Emulated: emulated));

    public void FingerMove(int fingerId, Vector2 position) => _queue.Enqueue(new Event(EventKind.FingerMove, fingerId, position));

    public void FingerUp(int fingerId) => _queue.Enqueue(new Event(EventKind.FingerUp, fingerId, default));

    /// <summary>The mouse is at <paramref name="position"/> (null: outside the window) without a change of buttons.</summary>
    public void Hover(Vector2? position) => _queue.Enqueue(new Event(EventKind.Hover, -1, position ?? default, Known: position.HasValue));

    public void ButtonDown(MouseButtons button, Vector2 position) => _queue.Enqueue(new Event(EventKind.ButtonDown, (int)button, position));

    public void ButtonUp(MouseButtons button, Vector2 position) => _queue.Enqueue(new Event(EventKind.ButtonUp, (int)button, position));

    public void KeyDown(Key key) => _queue.Enqueue(new Event(EventKind.KeyDown, 0, default, key));

    public void KeyUp(Key key) => _queue.Enqueue(new Event(EventKind.KeyUp, 0, default, key));

    public void Text(string text) => _queue.Enqueue(new Event(EventKind.Text, 0, default, Text: text));

    public void Wheel(float wheel) => _queue.Enqueue(new Event(EventKind.Wheel, 0, default, Wheel: wheel));

    public void Paste() => _queue.Enqueue(new Event(EventKind.Paste, 0, default));

    /// <summary>Clears <paramref name="frame"/> and fills it with the next frame's worth of events.</summary>
    /// <exception cref="InvalidOperationException">A finger went down twice or up without going down.</exception>
    public void Fill(InputFrame frame)
    {
        frame.Clear();
        var (changedFingers, changedKeys, began, ended, moved, text) = (_changedFingers, _changedKeys, _began, _ended, _moved, _text);
        changedFingers.Clear();
        changedKeys.Clear();
        began.Clear();
        ended.Clear();
        moved.Clear();
        text.Clear();
        var changedButtons = MouseButtons.None;

        while (_queue.Count > 0 && !WaitsForNextFrame(_queue.Peek(), changedFingers, changedKeys, changedButtons, frame))
        {
            var e = _queue.Dequeue();
            switch (e.Kind)
            {
                case EventKind.FingerDown:
                    if (_fingers.ContainsKey(e.Id))
                        throw new InvalidOperationException($"Finger {e.Id} is already down");
                    _fingers[e.Id] = new Finger(e.Position, e.Emulated);
                    if (e.Id == 0)
                        _mouse = e.Position;
                    began.Add(e.Id);
                    changedFingers.Add(e.Id);
                    break;
                case EventKind.FingerMove:
                    if (_fingers.TryGetValue(e.Id, out var before))
                    {
                        moved[e.Id] = e.Position - before.Position;
                        _fingers[e.Id] = before with { Position = e.Position };
                        changedFingers.Add(e.Id);
                    }
                    if (e.Id == 0)
                        _mouse = e.Position;
                    break;
                case EventKind.FingerUp:
                    if (!_fingers.ContainsKey(e.Id))
                        throw new InvalidOperationException($"Finger {e.Id} is not down");
                    ended.Add(e.Id);
                    changedFingers.Add(e.Id);
                    break;
                case EventKind.Hover:
                    _mouse = e.Known ? e.Position : null;
                    break;
                case EventKind.ButtonDown:
                    _buttons |= (MouseButtons)e.Id;
                    frame.MousePressed |= (MouseButtons)e.Id;
                    changedButtons |= (MouseButtons)e.Id;
                    _mouse = e.Position;
                    break;
                case EventKind.ButtonUp:
                    _buttons &= ~(MouseButtons)e.Id;
                    frame.MouseReleased |= (MouseButtons)e.Id;
                    changedButtons |= (MouseButtons)e.Id;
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

        _fingerIds.Clear();
        _fingerIds.AddRange(_fingers.Keys);
        _fingerIds.Sort();
        foreach (int id in _fingerIds)
        {
            var finger = _fingers[id];
            var phase = began.Contains(id) ? TouchPhase.Began
                : ended.Contains(id) ? TouchPhase.Ended
                : moved.ContainsKey(id) ? TouchPhase.Moved
                : TouchPhase.Stationary;
            frame.Touches.Add(new Touch(id, finger.Position, phase, moved.GetValueOrDefault(id), finger.Emulated));
        }
        frame.MousePosition = _mouse;
        frame.MouseDown = _buttons;
        if (_fingers.ContainsKey(0))
            frame.MouseDown |= MouseButtons.Left;
        if (began.Contains(0))
            frame.MousePressed |= MouseButtons.Left;
        if (ended.Contains(0))
        {
            frame.MouseReleased |= MouseButtons.Left;
            frame.MouseDown &= ~MouseButtons.Left;
        }
        foreach (var id in ended)
            _fingers.Remove(id);
        frame.KeysDown.UnionWith(_keys);
        frame.Text = text.Length == 0 ? "" : text.ToString();
    }

    private static bool WaitsForNextFrame(in Event e, HashSet<int> fingers, HashSet<Key> keys, MouseButtons buttons, InputFrame frame) => e.Kind switch
    {
        EventKind.FingerDown or EventKind.FingerMove or EventKind.FingerUp => fingers.Contains(e.Id),
        EventKind.ButtonDown or EventKind.ButtonUp => (buttons & (MouseButtons)e.Id) != 0,
        EventKind.KeyDown or EventKind.KeyUp => keys.Contains(e.Key),
        // Readers apply a frame's text before its keys, so text typed after a key press waits.
        EventKind.Text => frame.KeysPressed.Count > 0,
        _ => false,
    };

    private enum EventKind
    {
        FingerDown,
        FingerMove,
        FingerUp,
        Hover,
        ButtonDown,
        ButtonUp,
        KeyDown,
        KeyUp,
        Text,
        Wheel,
        Paste,
    }

    private readonly record struct Finger(Vector2 Position, bool Emulated);

    private readonly record struct Event(EventKind Kind, int Id, Vector2 Position, Key Key = Key.None, string Text = "", float Wheel = 0,
        bool Emulated = false, bool Known = true);
}
