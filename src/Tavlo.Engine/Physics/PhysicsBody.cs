using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Tavlo.Engine.Objects;
using JitterBody = Jitter2.Dynamics.RigidBody;

namespace Tavlo.Engine.Physics;

/// <summary>One object's body in the physics world: its colliders' shapes, moving when the object has a shown <see cref="Rigidbody"/>.</summary>
internal sealed class PhysicsBody
{
    private readonly List<Collider> _colliders = [];

    public PhysicsBody(World world, GameObject owner)
    {
        Owner = owner;
        Body = world.CreateRigidBody();
        Body.Tag = this;
        Body.MotionType = MotionType.Static;
        PushPose();
    }

    public GameObject Owner { get; }

    public JitterBody Body { get; }

    public Rigidbody? Moving { get; private set; }

    public bool IsEmpty => Moving is null && _colliders.Count == 0;

    /// <summary>The transform's version when pose and body last agreed; another version means code moved the object.</summary>
    public int SyncedVersion { get; private set; }

    public Vector3 Velocity
    {
        get => ToNumerics(Body.Velocity);
        set => Body.Velocity = ToJitter(value);
    }

    public void Add(Collider collider)
    {
        if (_colliders.Contains(collider))
            return;
        _colliders.Add(collider);
        RebuildShape(collider);
    }

    /// <summary>Lets go of the colliders and the moving part without changing the body, which is about to leave the world.</summary>
    public void Forget()
    {
        foreach (var collider in _colliders)
            collider.Shape = null;
        _colliders.Clear();
        if (Moving is { } moving)
            moving.Body = null;
        Moving = null;
    }

    public void Remove(Collider collider)
    {
        if (!_colliders.Remove(collider))
            return;
        if (collider.Shape is { } shape)
            Body.RemoveShape(shape);
        collider.Shape = null;
        UpdateMass();
    }

    public void SetMoving(Rigidbody? rigidbody)
    {
        Moving = rigidbody;
        if (rigidbody is null)
        {
            Body.Velocity = JVector.Zero;
            Body.AngularVelocity = JVector.Zero;
            Body.MotionType = MotionType.Static;
            return;
        }
        Body.MotionType = MotionType.Dynamic;
        ApplySettings(rigidbody);
    }

    public void ApplySettings(Rigidbody rigidbody)
    {
        if (Moving != rigidbody)
            return;
        Body.AffectedByGravity = rigidbody.UseGravity;
        Body.Damping = (Math.Clamp(rigidbody.Drag, 0f, 1f), 0.02f);
        Body.Restitution = Math.Clamp(rigidbody.Bounciness, 0f, 1f);
        UpdateMass();
    }

    /// <summary>Before a step: follows code that moved, turned or scaled the object since the last step.</summary>
    public void SyncFromTransform()
    {
        var transform = Owner.Transform;
        foreach (var collider in _colliders)
        {
            if (collider.ShapeScale != transform.LossyScale)
                RebuildShape(collider);
        }
        if (transform.Version != SyncedVersion)
            PushPose();
    }

    /// <summary>After a step: a moving body's pose goes back to its object.</summary>
    public void SyncToTransform()
    {
        if (Moving is null || !Body.IsActive)
            return;
        var transform = Owner.Transform;
        transform.Position = ToNumerics(Body.Position);
        var q = Body.Orientation;
        transform.Rotation = new Quaternion(q.X, q.Y, q.Z, q.W);
        SyncedVersion = transform.Version;
    }

    public static Vector3 ToNumerics(JVector v) => new(v.X, v.Y, v.Z);

    public static JVector ToJitter(Vector3 v) => new(v.X, v.Y, v.Z);

    private void PushPose()
    {
        var transform = Owner.Transform;
        Body.Position = ToJitter(transform.Position);
        var r = transform.Rotation;
        Body.Orientation = new JQuaternion(r.X, r.Y, r.Z, r.W);
        SyncedVersion = transform.Version;
    }

    private void RebuildShape(Collider collider)
    {
        if (collider.Shape is { } old)
            Body.RemoveShape(old, MassInertiaUpdateMode.Preserve);
        var scale = Owner.Transform.LossyScale;
        collider.ShapeScale = scale;
        collider.Shape = collider.CreateShape(scale);
        Body.AddShape(collider.Shape, MassInertiaUpdateMode.Preserve);
        UpdateMass();
    }

    private void UpdateMass()
    {
        if (Moving is { } rigidbody && _colliders.Count > 0)
            Body.SetMassInertia(Math.Max(rigidbody.Mass, 1e-4f));
    }
}
