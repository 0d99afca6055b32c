using System.Numerics;
using Tavlo.Engine.Objects;

namespace Tavlo.Engine.Physics;

/// <summary>
/// Makes its object a moving body: gravity and contacts move it and the physics phase writes its
/// pose back to the transform. Velocities are in world units per second; a velocity change is
/// instantaneous and does not depend on mass.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    private Vector3 _velocity;
    private bool _useGravity = true;

    public float Mass { get; init; } = 1f;

    /// <summary>Share of linear velocity lost per physics step (0 keeps it all).</summary>
    public float Drag { get; init; }

    public float Bounciness { get; init; } = 0.2f;

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            Body?.ApplySettings(this);
        }
    }

    public Vector3 Velocity
    {
        get => Body?.Velocity ?? _velocity;
        set
        {
            _velocity = value;
            if (Body is not null)
                Body.Velocity = value;
        }
    }

    internal PhysicsBody? Body { get; set; }

    /// <summary>Adds <paramref name="change"/> (world axes) to the velocity at once.</summary>
    public void AddVelocityChange(Vector3 change) => Velocity += change;

    /// <summary>Adds <paramref name="change"/> read in the object's own axes to the velocity at once.</summary>
    public void AddRelativeVelocityChange(Vector3 change) => AddVelocityChange(Vector3.Transform(change, Transform.Rotation));

    protected internal override void OnEnable() => PhysicsWorld.Of(Engine).Attach(this);

    protected internal override void OnDisable()
    {
        _velocity = Velocity;
        Engine.GetSystem<PhysicsWorld>()?.Detach(this);
    }
}
