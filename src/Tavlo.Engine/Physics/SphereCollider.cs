using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Tavlo.Engine.Physics;

/// <summary>A ball of <see cref="Radius"/> (before scale; the largest axis of the world scale applies).</summary>
public sealed class SphereCollider : Collider
{
    public float Radius { get; init; } = 0.5f;

    internal override RigidBodyShape CreateShape(Vector3 worldScale)
    {
        var scale = Vector3.Abs(worldScale);
        return new SphereShape(Math.Max(Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)), PhysicsWorld.MinExtent));
    }
}
