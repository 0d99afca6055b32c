using System.Numerics;

namespace Tavlo.Engine.Raylib;

/// <summary>What the mouse and the touch screen said in one frame, already in reference pixels.</summary>
public readonly record struct PointerReading(
    Vector2 Mouse,
    bool LeftDown,
    bool RightDown,
    float Wheel,
    bool ControlHeld,
    IReadOnlyList<(int Id, Vector2 Position)>? ScreenTouches = null);
