using System.Numerics;
using Jitter2.Collision.Shapes;
using Tavlo.Engine.Objects;

namespace Tavlo.Engine.Physics;

/// <summary>
/// A shape of its object in the physics world, centred on the object and sized by its world scale.
/// The object's tag is the collider's tag. Without a <see cref="Rigidbody"/> on the object the body
/// is static and follows the object wherever code moves it; contacts reach every behaviour of both
/// objects through <c>OnCollisionEnter</c>.
/// </summary>
public abstract class Collider : Behaviour
{
    internal RigidBodyShape? Shape { get; set; }

    /// <summary>The world scale the shape was made for; a new scale makes a new shape.</summary>
    internal Vector3 ShapeScale { get; set; }

    internal abstract RigidBodyShape CreateShape(Vector3 worldScale);

    protected internal override void OnEnable() => PhysicsWorld.Of(Engine).Attach(this);

    protected internal override void OnDisable() => Engine.GetSystem<PhysicsWorld>()?.Detach(this);
}
