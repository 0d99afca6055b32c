namespace Tavlo.Engine.Rendering;

/// <summary>What an <see cref="AnimationTrack"/> moves on its object.</summary>
public enum AnimatedProperty
{
    LocalPosition,
    LocalScale,
    LocalEulerAngles,
}
