using System.Numerics;

namespace Tavlo.Engine.Input;

/// <summary>
/// One finger this frame: its id (0 is the left mouse button), position in reference pixels (top-left origin, y down) and phase.
/// An emulated finger is one a device made up so a mouse can pinch; it drives pinch and zoom only, never the interface.
/// </summary>
public readonly record struct Touch(int FingerId, Vector2 Position, TouchPhase Phase, Vector2 DeltaPosition = default, bool Emulated = false)
{
    public bool IsDown => Phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary;
}
