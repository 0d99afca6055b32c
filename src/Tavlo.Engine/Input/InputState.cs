using System.Numerics;

namespace Tavlo.Engine.Input;

/// <summary>
/// The engine's view of this frame's input, updated once per frame by <see cref="InputSystem"/>.
/// Mouse button indices: 0 left (also touch 0), 1 right, 2 middle.
/// </summary>
public sealed class InputState
{
    private readonly List<Touch> _touches = [];
    private readonly HashSet<Key> _down = [];
    private readonly HashSet<Key> _pressed = [];
    private readonly HashSet<Key> _released = [];
    private MouseButtons _mouseDown, _mousePressed, _mouseReleased;
    private GamepadButtons _padDown, _padPressed, _padReleased;

    /// <summary>How far the stick must lean to count as its d-pad direction.</summary>
    public const float StickThreshold = 0.5f;

    public InputState(IInputDevice device)
    {
        Device = device;
    }

    public IInputDevice Device { get; }

    public IReadOnlyList<Touch> Touches => _touches;

    public int TouchCount => _touches.Count;

    /// <summary>Where the primary pointer is: touch 0 when there is one, else the mouse; null when neither is known.</summary>
    public Vector2? PointerPosition { get; private set; }

    /// <summary>The pointer's position, or far off-screen when unknown (never over any element).</summary>
    public Vector2 MousePosition => PointerPosition ?? new Vector2(float.NegativeInfinity);

    public float MouseScrollDelta { get; private set; }

    public string TypedText { get; private set; } = "";

    public bool PasteRequested { get; private set; }

    /// <summary>Frames applied so far (tests and gestures use it to tell frames apart).</summary>
    public int FrameCount { get; private set; }

    public Touch GetTouch(int index) => _touches[index];

    public Touch? FindTouch(int fingerId)
    {
        foreach (var t in _touches)
        {
            if (t.FingerId == fingerId)
                return t;
        }
        return null;
    }

    public bool GetMouseButton(int button) => (_mouseDown & ToFlag(button)) != 0;

    public bool GetMouseButtonDown(int button) => (_mousePressed & ToFlag(button)) != 0;

    public bool GetMouseButtonUp(int button) => (_mouseReleased & ToFlag(button)) != 0;

    public bool GetKey(Key key) => _down.Contains(key);

    public bool GetKeyDown(Key key) => _pressed.Contains(key);

    public bool GetKeyUp(Key key) => _released.Contains(key);

    /// <summary>A pad button held; the stick leaning past <see cref="StickThreshold"/> counts as the d-pad.</summary>
    public bool GetGamepadButton(GamepadButtons button) => (_padDown & button) != 0;

    public bool GetGamepadButtonDown(GamepadButtons button) => (_padPressed & button) != 0;

    public bool GetGamepadButtonUp(GamepadButtons button) => (_padReleased & button) != 0;

    public bool ControlHeld => GetKey(Key.LeftControl) || GetKey(Key.RightControl);

    public bool ShiftHeld => GetKey(Key.LeftShift) || GetKey(Key.RightShift);

    public string? ClipboardText
    {
        get => Device.GetClipboardText();
        set => Device.SetClipboardText(value ?? "");
    }

    public void Apply(InputFrame frame)
    {
        FrameCount++;
        _touches.Clear();
        _touches.AddRange(frame.Touches);
        _mouseDown = frame.MouseDown;
        _mousePressed = frame.MousePressed;
        _mouseReleased = frame.MouseReleased;
        MouseScrollDelta = frame.Wheel;
        Copy(frame.KeysDown, _down);
        Copy(frame.KeysPressed, _pressed);
        Copy(frame.KeysReleased, _released);
        var pad = frame.Gamepad | StickDirections(frame.GamepadStick);
        _padPressed = pad & ~_padDown;
        _padReleased = _padDown & ~pad;
        _padDown = pad;
        TypedText = frame.Text;
        PasteRequested = frame.PasteRequested;
        var primary = FindTouch(0);
        PointerPosition = primary?.Position ?? frame.MousePosition;
    }

    private static void Copy(HashSet<Key> from, HashSet<Key> to)
    {
        to.Clear();
        to.UnionWith(from);
    }

    private static GamepadButtons StickDirections(Vector2 stick)
    {
        var directions = GamepadButtons.None;
        if (stick.X <= -StickThreshold)
            directions |= GamepadButtons.Left;
        if (stick.X >= StickThreshold)
            directions |= GamepadButtons.Right;
        if (stick.Y <= -StickThreshold)
            directions |= GamepadButtons.Up;
        if (stick.Y >= StickThreshold)
            directions |= GamepadButtons.Down;
        return directions;
    }

    private static MouseButtons ToFlag(int button) => button switch
    {
        0 => MouseButtons.Left,
        1 => MouseButtons.Right,
        2 => MouseButtons.Middle,
        _ => MouseButtons.None,
    };
}
