using System.Numerics;

namespace Tavlo.Engine.Input;

/// <summary>
/// What an input device reports for one frame. Positions are in reference pixels (top-left origin,
/// y down). The left mouse button is reported as touch 0, so it is also the primary pointer.
/// </summary>
public sealed class InputFrame
{
    public List<Touch> Touches { get; } = [];

    /// <summary>Where the mouse is, or null when it is outside the window (or there is none).</summary>
    public Vector2? MousePosition { get; set; }

    public MouseButtons MouseDown { get; set; }

    public MouseButtons MousePressed { get; set; }

    public MouseButtons MouseReleased { get; set; }

    /// <summary>Wheel movement this frame; positive scrolls up (content moves down).</summary>
    public float Wheel { get; set; }

    public HashSet<Key> KeysDown { get; } = [];

    public HashSet<Key> KeysPressed { get; } = [];

    public HashSet<Key> KeysReleased { get; } = [];

    /// <summary>Text typed this frame (Unicode, possibly several characters or a surrogate pair).</summary>
    public string Text { get; set; } = "";

    /// <summary>The player asked to paste (Ctrl+V or a menu); the clipboard is read through the device.</summary>
    public bool PasteRequested { get; set; }

    /// <summary>The first pad's buttons held now.</summary>
    public GamepadButtons Gamepad { get; set; }

    /// <summary>The first pad's left stick, each axis −1…1 (y down).</summary>
    public System.Numerics.Vector2 GamepadStick { get; set; }

    public void Clear()
    {
        Touches.Clear();
        MousePosition = null;
        MouseDown = MousePressed = MouseReleased = MouseButtons.None;
        Wheel = 0;
        KeysDown.Clear();
        KeysPressed.Clear();
        KeysReleased.Clear();
        Text = "";
        PasteRequested = false;
        Gamepad = GamepadButtons.None;
        GamepadStick = default;
    }
}
