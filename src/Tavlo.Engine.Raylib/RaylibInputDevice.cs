using System.Numerics;
using System.Text;
using Raylib_cs;
using Tavlo.Engine.Input;
using Tavlo.Engine.Logging;
using static Raylib_cs.Raylib;

namespace Tavlo.Engine.Raylib;

/// <summary>
/// Mouse, keyboard, typed text, clipboard and touch points from the raylib window, with positions
/// mapped through the letterbox into reference pixels. Every button, key and character event between
/// two frames is recorded as it happens and handed out in order, so a quick click or tap is a press in
/// one frame and a release in the next. Main thread only.
/// </summary>
public sealed class RaylibInputDevice : IInputDevice
{
    private static readonly (Key Key, KeyboardKey Raylib)[] s_keys = BuildKeyMap();
    private static readonly Dictionary<KeyboardKey, Key> s_byRaylibKey = s_keys.ToDictionary(k => k.Raylib, k => k.Key);

    private static readonly (GamepadButton Button, GamepadButtons Flag)[] s_padButtons =
    [
        (GamepadButton.LeftFaceUp, GamepadButtons.Up), (GamepadButton.LeftFaceDown, GamepadButtons.Down),
        (GamepadButton.LeftFaceLeft, GamepadButtons.Left), (GamepadButton.LeftFaceRight, GamepadButtons.Right),
        (GamepadButton.RightFaceDown, GamepadButtons.A), (GamepadButton.RightFaceRight, GamepadButtons.B),
    ];

    private readonly Func<Letterbox> _letterbox;
    private readonly Log _log;
    private readonly InputEventQueue _events = new();
    private readonly InputFrame _frame = new();
    private readonly TouchEmulator _touches = new();
    private readonly StringBuilder _text = new();
    private readonly List<(int Id, Vector2 Position)> _screenTouches = [];
    private bool _hooksTried;
    private readonly Task<(nint[]? Setters, string? Error)> _setterLookup;

    /// <param name="letterbox">Where the reference screen is in the window this frame.</param>
    public RaylibInputDevice(Func<Letterbox> letterbox, Log log)
    {
        _letterbox = letterbox;
        _log = log;
        // Looked up while the first frame is made; the first poll installs the hooks.
        // Windows needs no lookup: its hook is the window procedure.
        _setterLookup = OperatingSystem.IsWindows()
            ? Task.FromResult<(nint[]?, string?)>((null, null))
            : Task.Run(() => (GlfwInputHooks.TryFindSetters(out string? error), error));
    }

    /// <summary>Whether every event between two frames is recorded; otherwise raylib's state is read once a frame.</summary>
    public bool RecordsEveryEvent { get; private set; }

    /// <summary>
    /// Offered each key pressed this frame before the game sees it; a key it answers true for is the
    /// window's own (full screen's F11 and Esc) and is kept from the game.
    /// </summary>
    public Func<Key, bool>? WindowKey { get; set; }

    public InputFrame Poll()
    {
        var frame = _frame;
        var box = _letterbox();
        if (!_hooksTried)
        {
            _hooksTried = true;
            string? error;
            if (OperatingSystem.IsWindows())
            {
                RecordsEveryEvent = WindowProcedureHooks.TryInstall(_events, _letterbox, out error);
            }
            else
            {
                (var setters, error) = _setterLookup.GetAwaiter().GetResult();
                if (setters is not null)
                {
                    GlfwInputHooks.Install(setters, _events, _letterbox, s_byRaylibKey);
                    RecordsEveryEvent = true;
                }
            }
            if (!RecordsEveryEvent)
                _log.Warning($"Input is read once a frame, so a click or key press quicker than a frame can be lost: {error}");
        }
        var mouse = box.ToReference(GetMousePosition());
        if (!RecordsEveryEvent)
            QueueFrameState(mouse);
        _events.Hover(IsCursorOnScreen() ? mouse : null);
        _events.Fill(frame);
        if (WindowKey is { } windowKey && frame.KeysPressed.Count > 0)
        {
            foreach (var key in frame.KeysPressed.ToArray())
            {
                if (windowKey(key))
                {
                    frame.KeysPressed.Remove(key);
                    frame.KeysDown.Remove(key);
                }
            }
        }

        ReadGamepad(frame);

        bool control = frame.KeysDown.Contains(Key.LeftControl) || frame.KeysDown.Contains(Key.RightControl);
        frame.PasteRequested = control && frame.KeysPressed.Contains(Key.V);

        _screenTouches.Clear();
        int count = GetTouchPointCount();
        for (int i = 0; i < count; i++)
            _screenTouches.Add((GetTouchPointId(i), box.ToReference(GetTouchPosition(i))));

        var reading = new PointerReading(frame.MousePosition ?? mouse, frame.MouseDown.HasFlag(MouseButtons.Left), frame.MouseDown.HasFlag(MouseButtons.Right),
            frame.Wheel, control, _screenTouches);
        frame.Wheel = _touches.Apply(reading, frame);
        return frame;
    }

    // A pad reports its state once a frame; the first one connected drives the interface.
    private static void ReadGamepad(InputFrame frame)
    {
        if (!IsGamepadAvailable(0))
            return;
        var held = GamepadButtons.None;
        foreach (var (button, flag) in s_padButtons)
        {
            if (IsGamepadButtonDown(0, button))
                held |= flag;
        }
        frame.Gamepad = held;
        frame.GamepadStick = new Vector2(GetGamepadAxisMovement(0, GamepadAxis.LeftX), GetGamepadAxisMovement(0, GamepadAxis.LeftY));
    }

    public string? GetClipboardText() => GetClipboardText_();

    public void SetClipboardText(string text) => Raylib_cs.Raylib.SetClipboardText(text);

    /// <summary>What raylib's once-a-frame state shows, as events: text first, as readers apply it before keys.</summary>
    private void QueueFrameState(Vector2 mouse)
    {
        _text.Clear();
        for (int c = GetCharPressed(); c != 0; c = GetCharPressed())
        {
            if (Rune.IsValid(c) && !Rune.IsControl(new Rune(c)))
                _text.Append(char.ConvertFromUtf32(c));
        }
        if (_text.Length > 0)
            _events.Text(_text.ToString());
        foreach (var (key, raylibKey) in s_keys)
        {
            if (IsKeyPressed(raylibKey))
                _events.KeyDown(key);
            if (IsKeyReleased(raylibKey))
                _events.KeyUp(key);
        }
        foreach (var (button, raylibButton) in new[] { (MouseButtons.Left, MouseButton.Left), (MouseButtons.Right, MouseButton.Right), (MouseButtons.Middle, MouseButton.Middle) })
        {
            if (IsMouseButtonPressed(raylibButton))
                _events.ButtonDown(button, mouse);
            if (IsMouseButtonReleased(raylibButton))
                _events.ButtonUp(button, mouse);
        }
        if (GetMouseWheelMove() is var wheel and not 0)
            _events.Wheel(wheel);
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
