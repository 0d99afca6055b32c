using System.Numerics;

namespace Tavlo.Engine.Input;

/// <summary>
/// Scripted input for headless tests. Calls queue events as a real device records them between two
/// polls; each <see cref="Poll"/> hands out a frame's worth through <see cref="InputEventQueue"/>, so
/// a press and a release queued together arrive as a quick click does: a press, then a release on
/// the next frame.
/// </summary>
public sealed class SimulatedInputDevice : IInputDevice
{
    private readonly InputEventQueue _events = new();
    private readonly InputFrame _frame = new();

    public string? Clipboard { get; set; }

    /// <summary>The pad's buttons held from the next poll on (a pad reports its state, not events).</summary>
    public GamepadButtons Gamepad { get; set; }

    public Vector2 GamepadStick { get; set; }

    public int PendingEvents => _events.Count;

    /// <param name="emulated">A finger made up for a pinch, as a desktop device makes from the right button or Ctrl + wheel.</param>
    public void PointerDown(Vector2 position, int fingerId = 0, bool emulated = false) => _events.FingerDown(fingerId, position, emulated);

    public void PointerMove(Vector2 position, int fingerId = 0) => _events.FingerMove(fingerId, position);

    public void PointerUp(int fingerId = 0) => _events.FingerUp(fingerId);

    /// <summary>A press and release both before the next poll: a quick click or a touchpad tap.</summary>
    public void Click(Vector2 position, int fingerId = 0)
    {
        PointerDown(position, fingerId);
        PointerUp(fingerId);
    }

    /// <summary>Moves the mouse without pressing (hover, wheel target).</summary>
    public void MoveMouse(Vector2 position) => _events.Hover(position);

    /// <summary>Presses a mouse button that is not a finger (the right or middle one) at <paramref name="position"/>.</summary>
    public void ButtonDown(MouseButtons button, Vector2 position) => _events.ButtonDown(button, position);

    public void ButtonUp(MouseButtons button, Vector2 position) => _events.ButtonUp(button, position);

    public void KeyDown(Key key) => _events.KeyDown(key);

    public void KeyUp(Key key) => _events.KeyUp(key);

    /// <summary>Presses and releases a key before the next poll (seen as a press, then a release on the next frame).</summary>
    public void Press(Key key)
    {
        KeyDown(key);
        KeyUp(key);
    }

    public void Type(string text) => _events.Text(text);

    public void Scroll(float wheel) => _events.Wheel(wheel);

    /// <summary>A paste request (what Ctrl+V reports); set <see cref="Clipboard"/> first.</summary>
    public void Paste() => _events.Paste();

    public string? GetClipboardText() => Clipboard;

    public void SetClipboardText(string text) => Clipboard = text;

    public InputFrame Poll()
    {
        _events.Fill(_frame);
        _frame.Gamepad = Gamepad;
        _frame.GamepadStick = GamepadStick;
        return _frame;
    }
}
