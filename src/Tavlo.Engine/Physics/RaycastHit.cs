using System.Numerics;
using Tavlo.Engine.Objects;

namespace Tavlo.Engine.Physics;

/// <summary>The first body a ray met: its object, the world point, the surface normal and the distance along the ray.</summary>
public readonly record struct RaycastHit(GameObject GameObject, Vector3 Point, Vector3 Normal, float Distance);
