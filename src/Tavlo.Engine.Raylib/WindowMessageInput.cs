using System.Numerics;
using System.Text;
using Tavlo.Engine.Input;

namespace Tavlo.Engine.Raylib;

/// <summary>
/// Turns the Windows messages that carry input into events of an <see cref="InputEventQueue"/>, the
/// way the window library reports them on Linux: buttons at the message's own position, key presses
/// without the held key's repeats, characters (a pair of UTF-16 halves as one), wheel notches. When
/// the window loses the focus, keys and buttons still held are released, as the window library does.
/// </summary>
internal sealed class WindowMessageInput
{
    public const uint WM_KILLFOCUS = 0x0008;
    public const uint WM_KEYDOWN = 0x0100;
    public const uint WM_KEYUP = 0x0101;
    public const uint WM_CHAR = 0x0102;
    public const uint WM_SYSKEYDOWN = 0x0104;
    public const uint WM_SYSKEYUP = 0x0105;
    public const uint WM_UNICHAR = 0x0109;
    public const uint WM_MOUSEMOVE = 0x0200;
    public const uint WM_LBUTTONDOWN = 0x0201;
    public const uint WM_LBUTTONUP = 0x0202;
    public const uint WM_RBUTTONDOWN = 0x0204;
    public const uint WM_RBUTTONUP = 0x0205;
    public const uint WM_MBUTTONDOWN = 0x0207;
    public const uint WM_MBUTTONUP = 0x0208;
    public const uint WM_MOUSEWHEEL = 0x020A;
    public const uint WM_MOUSEHWHEEL = 0x020E;

    private const int WheelDelta = 120;
    private const uint UnicodeNoChar = 0xFFFF;
    private static readonly Dictionary<int, Key> s_virtualKeys = BuildKeyMap();

    private readonly InputEventQueue _events;
    private readonly Func<Vector2, Vector2> _toReference;
    private readonly HashSet<Key> _keysDown = [];
    private MouseButtons _buttonsDown;
    private Vector2 _lastPosition;
    private char _highSurrogate;

    /// <param name="toReference">From the window's client pixels to reference pixels.</param>
    public WindowMessageInput(InputEventQueue events, Func<Vector2, Vector2> toReference)
    {
        _events = events;
        _toReference = toReference;
    }

    public void Handle(uint message, nuint wParam, nint lParam)
    {
        switch (message)
        {
            case WM_LBUTTONDOWN or WM_RBUTTONDOWN or WM_MBUTTONDOWN:
                Button(message == WM_LBUTTONDOWN ? MouseButtons.Left : message == WM_RBUTTONDOWN ? MouseButtons.Right : MouseButtons.Middle, down: true, lParam);
                break;
            case WM_LBUTTONUP or WM_RBUTTONUP or WM_MBUTTONUP:
                Button(message == WM_LBUTTONUP ? MouseButtons.Left : message == WM_RBUTTONUP ? MouseButtons.Right : MouseButtons.Middle, down: false, lParam);
                break;
            case WM_MOUSEMOVE:
                _lastPosition = ClientPosition(lParam);
                break;
            case WM_MOUSEWHEEL:
                _events.Wheel(WheelNotches(wParam));
                break;
            case WM_MOUSEHWHEEL:
                // As the window library reports it: tilting right is a negative step.
                _events.Wheel(-WheelNotches(wParam));
                break;
            case WM_KEYDOWN or WM_SYSKEYDOWN:
                // Bit 30: the key was already down, so this is a held key's repeat.
                if ((lParam & (1 << 30)) == 0 && Map(wParam, lParam) is { } pressed && _keysDown.Add(pressed))
                    _events.KeyDown(pressed);
                break;
            case WM_KEYUP or WM_SYSKEYUP:
                if (Map(wParam, lParam) is { } released && _keysDown.Remove(released))
                    _events.KeyUp(released);
                break;
            case WM_CHAR:
                Character((char)(ushort)wParam);
                break;
            case WM_UNICHAR when wParam != UnicodeNoChar:
                if (Rune.TryCreate((uint)wParam, out var rune))
                    Text(rune);
                break;
            case WM_KILLFOCUS:
                ReleaseAll();
                break;
        }
    }

    private void Button(MouseButtons button, bool down, nint lParam)
    {
        _lastPosition = ClientPosition(lParam);
        var at = _toReference(_lastPosition);
        if (down)
        {
            _buttonsDown |= button;
            _events.ButtonDown(button, at);
        }
        else if (_buttonsDown.HasFlag(button))
        {
            _buttonsDown &= ~button;
            _events.ButtonUp(button, at);
        }
    }

    private void Character(char unit)
    {
        if (char.IsHighSurrogate(unit))
        {
            _highSurrogate = unit;
            return;
        }
        char high = _highSurrogate;
        _highSurrogate = '\0';
        if (char.IsLowSurrogate(unit))
        {
            if (high != '\0')
                Text(new Rune(high, unit));
            return;
        }
        Text(new Rune(unit));
    }

    private void Text(Rune rune)
    {
        if (!Rune.IsControl(rune))
            _events.Text(rune.ToString());
    }

    private void ReleaseAll()
    {
        foreach (var key in _keysDown)
            _events.KeyUp(key);
        _keysDown.Clear();
        var at = _toReference(_lastPosition);
        foreach (var button in new[] { MouseButtons.Left, MouseButtons.Right, MouseButtons.Middle })
        {
            if (_buttonsDown.HasFlag(button))
                _events.ButtonUp(button, at);
        }
        _buttonsDown = MouseButtons.None;
    }

    // The client position is two signed 16-bit halves: a captured mouse outside the window goes negative.
    private static Vector2 ClientPosition(nint lParam) => new((short)(lParam & 0xFFFF), (short)((lParam >> 16) & 0xFFFF));

    private static float WheelNotches(nuint wParam) => (short)((wParam >> 16) & 0xFFFF) / (float)WheelDelta;

    /// <summary>The key of a key message: left and right Shift by the scan code, Ctrl and Alt by the extended flag.</summary>
    private static Key? Map(nuint wParam, nint lParam)
    {
        int scanCode = (int)((lParam >> 16) & 0xFF);
        bool extended = (lParam & (1 << 24)) != 0;
        return (int)wParam switch
        {
            0x10 => scanCode == 0x36 ? Key.RightShift : Key.LeftShift,
            0x11 => extended ? Key.RightControl : Key.LeftControl,
            0x12 => extended ? Key.RightAlt : Key.LeftAlt,
            // The keypad's Enter is extended; the window library gives it a key of its own, which the game does not use.
            0x0D when extended => null,
            var code => s_virtualKeys.TryGetValue(code, out var key) ? key : null,
        };
    }

    private static Dictionary<int, Key> BuildKeyMap()
    {
        var map = new Dictionary<int, Key>();
        for (var k = Key.A; k <= Key.Z; k++)
            map[0x41 + (k - Key.A)] = k;
        for (var k = Key.Digit0; k <= Key.Digit9; k++)
            map[0x30 + (k - Key.Digit0)] = k;
        for (var k = Key.F1; k <= Key.F12; k++)
            map[0x70 + (k - Key.F1)] = k;
        for (var k = Key.Keypad0; k <= Key.Keypad9; k++)
            map[0x60 + (k - Key.Keypad0)] = k;
        foreach (var (code, key) in new[]
        {
            (0x25, Key.Left), (0x26, Key.Up), (0x27, Key.Right), (0x28, Key.Down),
            (0x0D, Key.Enter), (0x1B, Key.Escape), (0x08, Key.Backspace), (0x2E, Key.Delete), (0x09, Key.Tab),
            (0x24, Key.Home), (0x23, Key.End), (0x21, Key.PageUp), (0x22, Key.PageDown), (0x2D, Key.Insert), (0x20, Key.Space),
            (0xA0, Key.LeftShift), (0xA1, Key.RightShift), (0xA2, Key.LeftControl), (0xA3, Key.RightControl),
            (0xA4, Key.LeftAlt), (0xA5, Key.RightAlt),
        })
            map[code] = key;
        return map;
    }
}
