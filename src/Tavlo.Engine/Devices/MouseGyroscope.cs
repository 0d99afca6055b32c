using System.Numerics;
using Tavlo.Engine.Input;
using Tavlo.Engine.Objects;

namespace Tavlo.Engine.Devices;

/// <summary>
/// A motion sensor played with the mouse: dragging with the middle button held turns the device,
/// a screen width across by <see cref="DegreesPerScreen"/> about the vertical axis and a screen height
/// up or down by half that about the horizontal one (held within ±80 degrees). The left button (taps)
/// and the right one (emulated pinches) do not move it.
/// </summary>
public sealed class MouseGyroscope : IGyroscopeDevice
{
    public const int Button = 2;
    public const float DegreesPerScreen = 180f;
    private const float MaxPitch = 80f;

    private Vector2? _last;
    private float _yaw;
    private float _pitch;

    public bool IsPresent => true;

    public Quaternion ReadAttitude(InputState input, Vector2 screenSize)
    {
        var pointer = input.PointerPosition;
        if (input.GetMouseButton(Button) && pointer is { } p && _last is { } last && screenSize.X > 0 && screenSize.Y > 0)
        {
            _yaw += (p.X - last.X) / screenSize.X * DegreesPerScreen;
            _pitch = Math.Clamp(_pitch + (p.Y - last.Y) / screenSize.Y * DegreesPerScreen / 2, -MaxPitch, MaxPitch);
        }
        _last = input.GetMouseButton(Button) ? pointer : null;
        return Quaternion.CreateFromAxisAngle(Vector3.UnitY, _yaw * MathUtil.Deg2Rad)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, _pitch * MathUtil.Deg2Rad);
    }
}
