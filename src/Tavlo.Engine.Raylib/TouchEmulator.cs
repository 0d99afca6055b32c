using System.Numerics;
using Tavlo.Engine.Input;

namespace Tavlo.Engine.Raylib;

/// <summary>
/// Turns mouse readings into touches. The left button is finger 0, the primary pointer. A pinch
/// needs two fingers, which a mouse does not have, so two more are made up: holding the right
/// button puts fingers 1 and 2 on either side of the point where it went down, spread apart as the
/// pointer goes up and closed as it goes down (twice the spread per <see cref="RightPinchDoublingDrag"/>);
/// Ctrl + wheel spreads or closes fingers 1 and 2 around the pointer. Those two
/// are marked emulated: they pinch and zoom but never press the interface. When the OS reports real
/// touch points they are used instead.
/// </summary>
public sealed class TouchEmulator
{
    /// <summary>Finger spacing when a wheel pinch begins, in reference pixels.</summary>
    public const float WheelPinchStartSpan = 400f;

    /// <summary>Spacing factor per wheel notch.</summary>
    public const float WheelPinchStep = 1.15f;

    /// <summary>
    /// Upward drag in reference pixels that doubles a right-button pinch's spread (200 window pixels
    /// in the default window): about five wheel notches, a rate a hand can hold.
    /// </summary>
    public const float RightPinchDoublingDrag = 400f;

    /// <summary>Frames without a wheel notch after which a wheel pinch lifts its fingers.</summary>
    public const int WheelPinchIdleFrames = 8;

    private readonly Dictionary<int, Finger> _fingers = [];
    private readonly Dictionary<int, int> _screenIds = [];
    private Vector2 _rightPivot;
    private bool _rightPinch;
    private bool _wheelPinch;
    private float _wheelSpan;
    private int _wheelIdle;

    /// <summary>Fills <paramref name="frame"/>'s touches; returns the wheel movement left for scrolling.</summary>
    public float Apply(in PointerReading reading, InputFrame frame)
    {
        var seen = new Dictionary<int, Vector2>();
        float wheel = reading.Wheel;
        bool screen = reading.ScreenTouches is { Count: > 0 } || _screenIds.Count > 0;

        if (screen)
        {
            MapScreenTouches(reading.ScreenTouches ?? [], seen);
        }
        else
        {
            if (reading.LeftDown)
                seen[0] = reading.Mouse;
            wheel = Emulate(reading, seen);
        }

        foreach (var (id, position) in seen.OrderBy(static p => p.Key))
        {
            if (_fingers.TryGetValue(id, out var before))
            {
                var delta = position - before.Position;
                frame.Touches.Add(new Touch(id, position, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved, delta, before.Emulated));
                _fingers[id] = before with { Position = position };
            }
            else
            {
                var finger = new Finger(position, Emulated: !screen && id != 0);
                frame.Touches.Add(new Touch(id, position, TouchPhase.Began, Emulated: finger.Emulated));
                _fingers[id] = finger;
            }
        }
        foreach (var id in _fingers.Keys.Where(id => !seen.ContainsKey(id)).ToList())
        {
            frame.Touches.Add(new Touch(id, _fingers[id].Position, TouchPhase.Ended, Emulated: _fingers[id].Emulated));
            _fingers.Remove(id);
        }
        return wheel;
    }

    private float Emulate(in PointerReading reading, Dictionary<int, Vector2> seen)
    {
        bool rightPinch = reading.RightDown && !reading.LeftDown && !_wheelPinch;
        if (rightPinch && !_rightPinch)
            _rightPivot = reading.Mouse;
        _rightPinch = rightPinch;
        if (_rightPinch)
        {
            // The spread starts where a wheel pinch does, so the first pixels of a drag change it by
            // a pixel's worth, not from nothing to something (which zoomed many times over).
            float span = Math.Clamp(WheelPinchStartSpan * MathF.Pow(2f, (_rightPivot.Y - reading.Mouse.Y) / RightPinchDoublingDrag), 20f, 4000f);
            seen[1] = _rightPivot + new Vector2(span / 2, 0);
            seen[2] = _rightPivot - new Vector2(span / 2, 0);
            return reading.Wheel;
        }

        bool notch = reading.ControlHeld && reading.Wheel != 0 && !reading.LeftDown;
        if (notch)
        {
            if (!_wheelPinch)
            {
                _wheelPinch = true;
                _wheelSpan = WheelPinchStartSpan;
            }
            else
            {
                _wheelSpan = Math.Clamp(_wheelSpan * MathF.Pow(WheelPinchStep, reading.Wheel), 20f, 4000f);
            }
            _wheelIdle = 0;
        }
        else if (_wheelPinch && (reading.LeftDown || ++_wheelIdle >= WheelPinchIdleFrames))
        {
            _wheelPinch = false;
        }
        if (_wheelPinch)
        {
            var half = new Vector2(_wheelSpan / 2f, 0);
            seen[1] = reading.Mouse - half;
            seen[2] = reading.Mouse + half;
        }
        // Ctrl + wheel zooms; it does not also scroll what is under the pointer.
        return reading.ControlHeld ? 0f : reading.Wheel;
    }

    private void MapScreenTouches(IReadOnlyList<(int Id, Vector2 Position)> touches, Dictionary<int, Vector2> seen)
    {
        // OS touch ids are arbitrary; fingers get the smallest free number, so the first finger down is 0.
        var present = new HashSet<int>();
        foreach (var (osId, position) in touches)
        {
            present.Add(osId);
            if (!_screenIds.TryGetValue(osId, out int finger))
            {
                finger = 0;
                while (_screenIds.ContainsValue(finger))
                    finger++;
                _screenIds[osId] = finger;
            }
            seen[finger] = position;
        }
        foreach (var osId in _screenIds.Keys.Where(id => !present.Contains(id)).ToList())
            _screenIds.Remove(osId);
    }

    private readonly record struct Finger(Vector2 Position, bool Emulated);
}
