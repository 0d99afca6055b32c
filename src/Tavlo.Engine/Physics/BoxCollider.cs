using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Tavlo.Engine.Physics;

/// <summary>A box of <see cref="Size"/> along the object's axes (before scale).</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size { get; init; } = Vector3.One;

    internal override RigidBodyShape CreateShape(Vector3 worldScale)
    {
        var size = Vector3.Max(Vector3.Abs(Size * worldScale), new Vector3(PhysicsWorld.MinExtent));
        return new BoxShape(new JVector(size.X, size.Y, size.Z));
    }
}
