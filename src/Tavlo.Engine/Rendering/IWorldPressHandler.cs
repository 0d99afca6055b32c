namespace Tavlo.Engine.Rendering;

/// <summary>
/// A component that hears presses on the <see cref="RayCollider"/> of its object (or of an object
/// below it). Presses arrive whether or not an interface element lies over the point; handlers
/// that must yield to the interface ask the event system.
/// </summary>
public interface IWorldPressHandler
{
    void OnWorldPress(int fingerId, RaycastHit hit);
}
