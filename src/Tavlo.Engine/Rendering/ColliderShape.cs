namespace Tavlo.Engine.Rendering;

/// <summary>The volume of a <see cref="RayCollider"/>.</summary>
public enum ColliderShape
{
    Box,
    Sphere,
}
