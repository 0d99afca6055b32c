using System.Numerics;
using System.Text;
using Raylib_cs;
using Tavlo.Engine.Input;
using static Raylib_cs.Raylib;

namespace Tavlo.Engine.Raylib;

/// <summary>
/// Mouse, keyboard, typed text, clipboard and touch points from the raylib window, with positions
/// mapped through the letterbox into reference pixels. Main thread only.
/// </summary>
public sealed class RaylibInputDevice : IInputDevice
{
    private static readonly (Key Key, KeyboardKey Raylib)[] s_keys = BuildKeyMap();

    private readonly Func<Letterbox> _letterbox;
    private readonly InputFrame _frame = new();
    private readonly TouchEmulator _touches = new();
    private readonly StringBuilder _text = new();
    private readonly List<(int Id, Vector2 Position)> _screenTouches = [];

    /// <param name="letterbox">Where the reference screen is in the window this frame.</param>
    public RaylibInputDevice(Func<Letterbox> letterbox)
    {
        _letterbox = letterbox;
    }

    public InputFrame Poll()
    {
        var frame = _frame;
        frame.Clear();
        var box = _letterbox();

        foreach (var (key, raylibKey) in s_keys)
        {
            if (IsKeyDown(raylibKey))
                frame.KeysDown.Add(key);
            if (IsKeyPressed(raylibKey))
                frame.KeysPressed.Add(key);
            if (IsKeyReleased(raylibKey))
                frame.KeysReleased.Add(key);
        }
        bool control = frame.KeysDown.Contains(Key.LeftControl) || frame.KeysDown.Contains(Key.RightControl);
        frame.PasteRequested = control && frame.KeysPressed.Contains(Key.V);

        // raylib queues at most 16 characters a frame; longer text arrives through paste.
        _text.Clear();
        for (int c = GetCharPressed(); c != 0; c = GetCharPressed())
        {
            if (Rune.IsValid(c) && !Rune.IsControl(new Rune(c)))
                _text.Append(char.ConvertFromUtf32(c));
        }
        frame.Text = _text.ToString();

        var mouse = box.ToReference(GetMousePosition());
        frame.MousePosition = IsCursorOnScreen() ? mouse : null;
        frame.MouseDown = Buttons(IsMouseButtonDown);
        frame.MousePressed = Buttons(IsMouseButtonPressed);
        frame.MouseReleased = Buttons(IsMouseButtonReleased);

        _screenTouches.Clear();
        int count = GetTouchPointCount();
        for (int i = 0; i < count; i++)
            _screenTouches.Add((GetTouchPointId(i), box.ToReference(GetTouchPosition(i))));

        var reading = new PointerReading(mouse, frame.MouseDown.HasFlag(MouseButtons.Left), frame.MouseDown.HasFlag(MouseButtons.Right),
            GetMouseWheelMove(), control, _screenTouches);
        frame.Wheel = _touches.Apply(reading, frame);
        return frame;
    }

    public string? GetClipboardText() => GetClipboardText_();

    public void SetClipboardText(string text) => Raylib_cs.Raylib.SetClipboardText(text);

    private static MouseButtons Buttons(Func<MouseButton, CBool> query)
    {
        var buttons = MouseButtons.None;
        if (query(MouseButton.Left))
            buttons |= MouseButtons.Left;
        if (query(MouseButton.Right))
            buttons |= MouseButtons.Right;
        if (query(MouseButton.Middle))
            buttons |= MouseButtons.Middle;
        return buttons;
    }

    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(Key, KeyboardKey)>();
        for (var k = Key.A; k <= Key.Z; k++)
            map.Add((k, KeyboardKey.A + (k - Key.A)));
        for (var k = Key.Digit0; k <= Key.Digit9; k++)
            map.Add((k, KeyboardKey.Zero + (k - Key.Digit0)));
        for (var k = Key.F1; k <= Key.F12; k++)
            map.Add((k, KeyboardKey.F1 + (k - Key.F1)));
        for (var k = Key.Keypad0; k <= Key.Keypad9; k++)
            map.Add((k, KeyboardKey.Kp0 + (k - Key.Keypad0)));
        map.AddRange(
        [
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape), (Key.Backspace, KeyboardKey.Backspace),
            (Key.Delete, KeyboardKey.Delete), (Key.Tab, KeyboardKey.Tab), (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
            (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown), (Key.Insert, KeyboardKey.Insert),
            (Key.Space, KeyboardKey.Space), (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
        ]);
        return [.. map];
    }
}
