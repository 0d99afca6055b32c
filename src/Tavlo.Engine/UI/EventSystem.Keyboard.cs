using System.Numerics;
using Tavlo.Engine.Graphics;
using Tavlo.Engine.Hosting;
using Tavlo.Engine.Input;
using Tavlo.Engine.Objects;

namespace Tavlo.Engine.UI;

/// <summary>
/// Keys and a pad's d-pad, stick, A and B as a finger: the focus moves between the controls a
/// tap could press now, in reading order, and a key presses the focused control the way a tap does,
/// so every check the control makes still holds. A key a button is bound to presses that button
/// wherever the focus is, again only while a tap could reach it. A focused slider turns left and
/// right into its value.
/// </summary>
public sealed partial class EventSystem
{
    /// <summary>The pointer id of presses made by a key or a pad button.</summary>
    public const int KeyPointerId = -2;

    private readonly List<Selectable> _reachable = [];
    private readonly List<(Selectable Control, RectF Rect)> _ordered = [];
    private PointerEventData? _keyPress;
    private Key _keyPressKey;
    private GamepadButtons _keyPressPad;
    private Vector2? _lastPointer;

    /// <summary>The control the keys act on; kept across a mouse move, shown only while <see cref="FocusVisible"/>.</summary>
    public GameObject? Focused { get; private set; }

    /// <summary>True from the first navigation key until the mouse moves or a finger presses.</summary>
    public bool FocusVisible { get; private set; }

    /// <summary>Esc (or a pad's back button) when no control a tap could press is bound to it.</summary>
    public UiEvent CancelUnhandled { get; } = new();

    /// <summary>The controls a tap could press now, in reading order (rows from the top, each left to right).</summary>
    public IReadOnlyList<Selectable> FocusOrder()
    {
        if (_engine is null)
            return [];
        PrepareLayouts(_engine);
        ArrangeFocus(_engine);
        return [.. _ordered.Select(o => o.Control)];
    }

    /// <summary>Moves the focus to <paramref name="control"/> (null clears it) and shows the ring.</summary>
    public void Focus(GameObject? control)
    {
        Focused = control;
        FocusVisible = control is not null;
    }

    /// <summary>Presses and releases <paramref name="control"/> as a quick tap on its centre would; false when no tap could reach it now.</summary>
    public bool Submit(Selectable control)
    {
        if (_engine is not { } engine)
            return false;
        PrepareLayouts(engine);
        if (!CanTap(engine, control))
            return false;
        var data = BeginKeyPress(engine, control);
        Release(engine, data, canceled: false);
        return true;
    }

    private void RunKeys(GameEngine engine)
    {
        var input = engine.Input;
        if (Focused is { IsDestroyed: true })
            Focused = null;
        TrackPointer(input);
        if (_keyPress is { } held && !(input.GetKey(_keyPressKey) || input.GetGamepadButton(_keyPressPad)))
        {
            _keyPress = null;
            if (held.PointerPress is { IsDestroyed: false })
                Release(engine, held, canceled: false);
        }
        var (command, key, pad) = ReadCommand(input);
        if (command == NavCommand.None)
            return;
        if (Selected?.GetComponent<InputField>() is { IsFocused: true } editing)
        {
            // The field keeps its keys (Space types, Enter and Esc end the edit); Tab leaves it.
            if (command is not (NavCommand.Next or NavCommand.Previous) || key != Key.Tab || pad != GamepadButtons.None)
                return;
            editing.Deactivate();
        }
        PrepareLayouts(engine);
        ArrangeFocus(engine);
        // A focused slider takes the sideways keys: up and down (and Tab) still move the focus.
        if (key is Key.Left or Key.Right && FocusVisible && FocusedReachable() is Slider slider)
        {
            slider.Step(key == Key.Right ? 1 : -1);
            return;
        }
        if (key != Key.None && Bound(key) is { } bound)
        {
            StartHeld(engine, bound, key, pad);
            return;
        }
        switch (command)
        {
            case NavCommand.Cancel:
                CancelUnhandled.Invoke();
                break;
            case NavCommand.Press:
                if (FocusVisible && FocusedReachable() is { } focused)
                    StartHeld(engine, focused, key, pad);
                else
                    ShowFocus(first: true);
                break;
            case NavCommand.Next:
            case NavCommand.Previous:
                MoveFocus(command == NavCommand.Next);
                break;
        }
    }

    private void TrackPointer(InputState input)
    {
        var at = input.PointerPosition;
        bool moved = at is { } now && _lastPointer is { } before && Vector2.DistanceSquared(now, before) > 0.25f;
        bool pressed = false;
        foreach (var touch in input.Touches)
            pressed |= touch.Phase == TouchPhase.Began && !touch.Emulated;
        if (moved || pressed)
            FocusVisible = false;
        _lastPointer = at;
    }

    /// <summary>This frame's command, the key a button may be bound to for it, and the pad button that gave it.</summary>
    private static (NavCommand, Key, GamepadButtons) ReadCommand(InputState input)
    {
        // B is the back key, the d-pad's sides are the arrows (they turn what the arrows turn).
        ReadOnlySpan<(GamepadButtons Pad, NavCommand Command, Key Key)> pads =
        [
            (GamepadButtons.B, NavCommand.Cancel, Key.Escape),
            (GamepadButtons.A, NavCommand.Press, Key.None),
            (GamepadButtons.Left, NavCommand.Previous, Key.Left),
            (GamepadButtons.Up, NavCommand.Previous, Key.Up),
            (GamepadButtons.Right, NavCommand.Next, Key.Right),
            (GamepadButtons.Down, NavCommand.Next, Key.Down),
        ];
        foreach (var (pad, command, key) in pads)
        {
            if (input.GetGamepadButtonDown(pad))
                return (command, key, pad);
        }
        var (keyCommand, pressed) = ReadKeys(input);
        return (keyCommand, pressed, GamepadButtons.None);
    }

    private static (NavCommand, Key) ReadKeys(InputState input)
    {
        if (input.GetKeyDown(Key.Escape))
            return (NavCommand.Cancel, Key.Escape);
        foreach (var key in (ReadOnlySpan<Key>)[Key.Enter, Key.Space])
        {
            if (input.GetKeyDown(key))
                return (NavCommand.Press, key);
        }
        if (input.GetKeyDown(Key.Tab))
            return (input.ShiftHeld ? NavCommand.Previous : NavCommand.Next, Key.Tab);
        foreach (var key in (ReadOnlySpan<Key>)[Key.Left, Key.Up])
        {
            if (input.GetKeyDown(key))
                return (NavCommand.Previous, key);
        }
        foreach (var key in (ReadOnlySpan<Key>)[Key.Right, Key.Down])
        {
            if (input.GetKeyDown(key))
                return (NavCommand.Next, key);
        }
        return (NavCommand.None, Key.None);
    }

    /// <summary>The topmost control a tap could press that is bound to <paramref name="key"/>.</summary>
    private Button? Bound(Key key)
    {
        for (int i = _reachable.Count - 1; i >= 0; i--)
        {
            if (_reachable[i] is Button button && button.PressKeys.Contains(key))
                return button;
        }
        return null;
    }

    private Selectable? FocusedReachable()
    {
        foreach (var (control, _) in _ordered)
        {
            if (control.GameObject == Focused)
                return control;
        }
        return null;
    }

    private void ShowFocus(bool first)
    {
        if (FocusedReachable() is null)
            Focused = _ordered.Count == 0 ? null : (first ? MainOrFirst() : _ordered[^1].Control).GameObject;
        FocusVisible = Focused is not null;
    }

    private Selectable MainOrFirst()
    {
        foreach (var (control, _) in _ordered)
        {
            if (control.FocusFirst)
                return control;
        }
        return _ordered[0].Control;
    }

    private void MoveFocus(bool forward)
    {
        if (!FocusVisible || FocusedReachable() is null)
        {
            ShowFocus(forward);
            return;
        }
        int at = _ordered.FindIndex(o => o.Control.GameObject == Focused);
        int next = (at + (forward ? 1 : -1) + _ordered.Count) % _ordered.Count;
        Focus(_ordered[next].Control.GameObject);
    }

    private void StartHeld(GameEngine engine, Selectable control, Key key, GamepadButtons pad)
    {
        Focused = control.GameObject;
        if (control is InputField field)
        {
            FocusVisible = true;
            field.Activate();
            return;
        }
        if (_keyPress is { } previous)
        {
            _keyPress = null;
            Release(engine, previous, canceled: true);
        }
        _keyPress = BeginKeyPress(engine, control);
        // A pad button holds the press, not the key it stands for.
        _keyPressKey = pad == GamepadButtons.None ? key : Key.None;
        _keyPressPad = pad;
    }

    private static PointerEventData BeginKeyPress(GameEngine engine, Selectable control)
    {
        var at = Centre(control);
        var data = new PointerEventData
        {
            PointerId = KeyPointerId,
            Position = at,
            PressPosition = at,
            PointerPressRaycast = control.GameObject,
            PointerPress = control.GameObject,
            EligibleForClick = true,
        };
        Execute<IPointerDownHandler>(engine, control.GameObject, h => h.OnPointerDown(data));
        return data;
    }

    /// <summary>Fills the controls a tap could press, in drawing order and in reading order.</summary>
    private void ArrangeFocus(GameEngine engine)
    {
        _reachable.Clear();
        _ordered.Clear();
        var seen = new HashSet<Selectable>();
        // The raycast below sorts the canvas list again: walk a copy.
        foreach (var canvas in engine.GetSystem<CanvasRenderSystem>()?.Canvases.ToArray() ?? [])
        {
            foreach (var control in canvas.GameObject.GetComponentsInChildren<Selectable>())
            {
                if (seen.Add(control) && CanTap(engine, control))
                    _reachable.Add(control);
            }
        }
        // Hierarchy order puts children before later siblings; draw order is what the raycast sees.
        foreach (var control in _reachable)
            _ordered.Add((control, ((RectTransform)control.Transform).ScreenRect));
        _ordered.Sort((a, b) => a.Rect.Center.Y.CompareTo(b.Rect.Center.Y));
        int rowStart = 0;
        for (int i = 1; i <= _ordered.Count; i++)
        {
            if (i < _ordered.Count && SameRow(_ordered[rowStart].Rect, _ordered[i].Rect))
                continue;
            _ordered.Sort(rowStart, i - rowStart, Comparer<(Selectable Control, RectF Rect)>.Create((a, b) => a.Rect.Center.X.CompareTo(b.Rect.Center.X)));
            rowStart = i;
        }
    }

    private static bool SameRow(RectF first, RectF other)
        => MathF.Abs(other.Center.Y - first.Center.Y) < Math.Min(first.Height, other.Height) / 2;

    /// <summary>Whether a tap on the control's centre would press it now: interactable, shown, on screen and under nothing that blocks taps.</summary>
    private bool CanTap(GameEngine engine, Selectable control)
    {
        if (!control.IsInteractable() || control.Transform is not RectTransform)
            return false;
        var at = Centre(control);
        var size = engine.Graphics.ReferenceSize;
        if (!(at.X >= 0 && at.Y >= 0 && at.X <= size.X && at.Y <= size.Y))
            return false;
        var hits = RaycastPrepared(engine, at);
        var top = hits.Count > 0 ? hits[0].GameObject : null;
        _hits.Clear();
        var target = FindHandler<IPointerDownHandler>(top) ?? FindHandler<IPointerClickHandler>(top);
        return target == control.GameObject;
    }

    private static Vector2 Centre(Selectable control) => ((RectTransform)control.Transform).ScreenRect.Center;

    private enum NavCommand
    {
        None,
        Press,
        Cancel,
        Next,
        Previous,
    }
}
