using System.Numerics;

namespace Tavlo.Engine.Rendering;

/// <summary>Where a ray met a <see cref="RayCollider"/>: the collider, the distance along the ray and the world point.</summary>
public readonly record struct RaycastHit(RayCollider Collider, float Distance, Vector3 Point);
