using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Tavlo.Engine.Hosting;
using Tavlo.Engine.Objects;
using Tavlo.Engine.Rendering;

namespace Tavlo.Engine.Physics;

/// <summary>
/// The engine's physics on Jitter2, stepped in the frame's physics phase in fixed steps of
/// <see cref="FixedTimeStep"/> scaled seconds (time scale 0 stops it). Before each step bodies take
/// the pose of objects that code moved; after it moving bodies write theirs back. Contacts that
/// began during the frame's steps reach <c>OnCollisionEnter</c> of every behaviour on both objects,
/// with the first contact point and the normal pointing from the other object towards the one told,
/// once the steps are done, so that handlers may destroy objects freely.
/// </summary>
public sealed class PhysicsWorld : IFrameSystem, IDisposable
{
    public const float MinExtent = 1e-3f;

    /// <summary>More fixed steps than this in one frame are dropped (a long frame slows the world instead of stalling it).</summary>
    public const int MaxStepsPerFrame = 5;

    private readonly World _world = new();
    private readonly Dictionary<GameObject, PhysicsBody> _bodies = [];
    private readonly List<Arbiter> _begun = [];
    private readonly HashSet<Arbiter> _begunSet = [];
    private List<(PhysicsBody A, PhysicsBody B, Vector3 Point, Vector3 Normal)> _contacts = [];
    // The contacts being reported, swapped with the ones being gathered; and the receivers of one.
    private List<(PhysicsBody A, PhysicsBody B, Vector3 Point, Vector3 Normal)> _dispatching = [];
    private readonly List<Behaviour> _receivers = [];
    private float _accumulated;
    private bool _disposed;

    public PhysicsWorld()
    {
        _world.Gravity = new Jitter2.LinearMath.JVector(0, -9.81f, 0);
    }

    public FramePhase Phase => FramePhase.Physics;

    public float FixedTimeStep { get; set; } = 1f / 60f;

    public Vector3 Gravity
    {
        get => PhysicsBody.ToNumerics(_world.Gravity);
        set => _world.Gravity = PhysicsBody.ToJitter(value);
    }

    /// <summary>Objects that have a body (a shown collider or rigid body).</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>The engine's physics world, added on first request.</summary>
    public static PhysicsWorld Of(GameEngine engine)
    {
        var world = engine.GetSystem<PhysicsWorld>();
        if (world is null)
        {
            world = new PhysicsWorld();
            engine.AddSystem(world);
        }
        return world;
    }

    public void Run(GameEngine engine)
    {
        _accumulated += engine.Time.DeltaTime;
        int steps = 0;
        // A little slack so that frames of exactly one step never fall one short through rounding.
        while (_accumulated >= FixedTimeStep * 0.999f)
        {
            _accumulated -= FixedTimeStep;
            if (steps++ < MaxStepsPerFrame)
                StepOnce();
        }
        _accumulated = Math.Max(_accumulated, 0f);
        if (_contacts.Count > 0)
            Dispatch(engine);
    }

    /// <summary>The first body along <paramref name="ray"/> within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        bool found = _world.DynamicTree.RayCast(PhysicsBody.ToJitter(ray.Origin), PhysicsBody.ToJitter(ray.Direction), maxDistance,
            null, null, out var proxy, out var normal, out float lambda);
        if (!found || proxy is not RigidBodyShape { RigidBody.Tag: PhysicsBody body })
            return false;
        hit = new RaycastHit(body.Owner, ray.GetPoint(lambda), PhysicsBody.ToNumerics(normal), lambda);
        return true;
    }

    public void Shutdown() => Dispose();

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        _bodies.Clear();
        _world.Dispose();
    }

    internal void Attach(Collider collider)
    {
        var body = BodyOf(collider.GameObject);
        body.Add(collider);
    }

    internal void Detach(Collider collider)
    {
        if (!_bodies.TryGetValue(collider.GameObject, out var body))
            return;
        if (collider.GameObject.IsDoomed)
        {
            RemoveWhole(body);
            return;
        }
        body.Remove(collider);
        RemoveIfEmpty(body);
    }

    internal void Attach(Rigidbody rigidbody)
    {
        // Read while the rigid body has no body yet: its own value, kept while it was hidden.
        var velocity = rigidbody.Velocity;
        var body = BodyOf(rigidbody.GameObject);
        body.SetMoving(rigidbody);
        rigidbody.Body = body;
        body.Velocity = velocity;
    }

    internal void Detach(Rigidbody rigidbody)
    {
        rigidbody.Body = null;
        if (!_bodies.TryGetValue(rigidbody.GameObject, out var body) || body.Moving != rigidbody)
            return;
        if (rigidbody.GameObject.IsDoomed)
        {
            RemoveWhole(body);
            return;
        }
        body.SetMoving(null);
        RemoveIfEmpty(body);
    }

    /// <summary>
    /// Takes an object's body out at once when the object goes: taking off its shapes and making it
    /// static one by one would have the world rework every contact of it each time (a wave of stones
    /// vanishing together cost tens of milliseconds).
    /// </summary>
    private void RemoveWhole(PhysicsBody body)
    {
        body.Forget();
        body.Body.BeginCollide -= OnBeginCollide;
        _bodies.Remove(body.Owner);
        _world.Remove(body.Body);
    }

    private PhysicsBody BodyOf(GameObject owner)
    {
        if (_bodies.TryGetValue(owner, out var body))
            return body;
        body = new PhysicsBody(_world, owner);
        body.Body.BeginCollide += OnBeginCollide;
        _bodies[owner] = body;
        return body;
    }

    private void RemoveIfEmpty(PhysicsBody body)
    {
        if (!body.IsEmpty)
            return;
        body.Body.BeginCollide -= OnBeginCollide;
        _bodies.Remove(body.Owner);
        _world.Remove(body.Body);
    }

    private void OnBeginCollide(Arbiter arbiter)
    {
        // Both bodies raise it; one contact is reported once.
        if (_begunSet.Add(arbiter))
            _begun.Add(arbiter);
    }

    private void StepOnce()
    {
        foreach (var body in _bodies.Values)
            body.SyncFromTransform();
        _world.Step(FixedTimeStep, multiThread: false);
        foreach (var body in _bodies.Values)
            body.SyncToTransform();
        // Contact data lives in the world's own memory and is recycled by later steps: copy it out now.
        foreach (var arbiter in _begun)
        {
            if (arbiter.Body1.Tag is not PhysicsBody a || arbiter.Body2.Tag is not PhysicsBody b)
                continue;
            ref var data = ref arbiter.Handle.Data;
            Vector3 point, normal;
            if ((data.UsageMask & ContactData.MaskContact0) != 0)
            {
                point = PhysicsBody.ToNumerics(arbiter.Body1.Position + data.Contact0.RelativePosition1);
                normal = PhysicsBody.ToNumerics(data.Contact0.Normal);
            }
            else
            {
                point = (a.Owner.Transform.Position + b.Owner.Transform.Position) / 2;
                normal = Vector3.Normalize(b.Owner.Transform.Position - a.Owner.Transform.Position);
            }
            _contacts.Add((a, b, point, normal));
        }
        _begun.Clear();
        _begunSet.Clear();
    }

    private void Dispatch(GameEngine engine)
    {
        (_dispatching, _contacts) = (_contacts, _dispatching);
        foreach (var (a, b, point, normal) in _dispatching)
        {
            Notify(engine, a.Owner, new Collision(b.Owner, point, -normal));
            Notify(engine, b.Owner, new Collision(a.Owner, point, normal));
        }
        _dispatching.Clear();
    }

    private void Notify(GameEngine engine, GameObject target, Collision collision)
    {
        if (target.IsDestroyed || target.IsDoomed || collision.Other.IsDestroyed)
            return;
        // Taken first: a hook may add or remove components of the object.
        _receivers.Clear();
        target.CollectComponents(_receivers);
        foreach (var behaviour in _receivers)
        {
            if (behaviour.IsActiveAndEnabled && !behaviour.IsDoomed)
                engine.Lifecycle.CallCollisionEnter(behaviour, collision);
        }
        _receivers.Clear();
    }
}
