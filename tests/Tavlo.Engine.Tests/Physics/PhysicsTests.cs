using System.Numerics;
using Tavlo.Engine.Hosting;
using Tavlo.Engine.Objects;
using Tavlo.Engine.Physics;
using Tavlo.Engine.Rendering;

namespace Tavlo.Engine.Tests.Physics;

public sealed class PhysicsTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private GameEngine Engine => _host.Engine;

    [Fact]
    public void ABallFallsUnderGravityOntoTheGroundAndRestsThere()
    {
        Ground();
        var ball = Ball("Ball", new Vector3(0, 3, 0), new Rigidbody { Bounciness = 0 });
        var contacts = ball.AddComponent(new ContactLog());

        _host.StepSeconds(0.5f);
        // Free fall: 3 − g t²/2 ≈ 1.77 after half a second.
        Assert.InRange(ball.Transform.Position.Y, 1.6f, 1.9f);
        _host.StepSeconds(3f);
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f);
        // Resting contacts are not new ones: the landing is reported once, its normal pointing from the ground to the ball.
        var landing = Assert.Single(contacts.Contacts);
        Assert.Equal("Ground", landing.Other.Name);
        Assert.Equal(1f, landing.Normal.Y, 2);
        Assert.Equal(0f, landing.Point.Y, 1);
    }

    [Fact]
    public void AVelocityChangeIsReadInTheObjectsOwnAxesAndDoesNotDependOnMass()
    {
        var light = Ball("Light", Vector3.Zero, new Rigidbody { Mass = 0.1f, UseGravity = false });
        var heavy = Ball("Heavy", new Vector3(0, 10, 0), new Rigidbody { Mass = 50f, UseGravity = false });
        heavy.Transform.EulerAngles = new Vector3(0, 90, 0);
        light.GetComponent<Rigidbody>()!.AddVelocityChange(new Vector3(0, 0, 2));
        heavy.GetComponent<Rigidbody>()!.AddRelativeVelocityChange(new Vector3(0, 0, 2));

        _host.StepSeconds(1f);

        Assert.Equal(2f, light.Transform.Position.Z, 1);
        // Turned 90° about y, the object's forward is world +x.
        Assert.Equal(2f, heavy.Transform.Position.X, 1);
        Assert.Equal(0f, heavy.Transform.Position.Z, 1);
    }

    [Fact]
    public void AContactReachesBothObjectsOnceWithTheFirstPointAndTheOthersTag()
    {
        var wall = Engine.CreateObject("Wall");
        wall.Tag = "Player";
        wall.Transform.Position = new Vector3(0, 0, 5);
        wall.AddComponent(new BoxCollider { Size = new Vector3(4, 4, 0.2f) });
        var wallLog = wall.AddComponent(new ContactLog());
        var ball = Ball("Stone", Vector3.Zero, new Rigidbody { UseGravity = false }, radius: 0.1f);
        var ballLog = ball.AddComponent(new ContactLog());
        ball.GetComponent<Rigidbody>()!.Velocity = new Vector3(0, 0, 8);

        _host.StepSeconds(1.5f);

        var hit = Assert.Single(ballLog.Contacts);
        Assert.Equal("Player", hit.OtherTag);
        Assert.Same(wall, hit.Other);
        // The stone meets the wall's front face (z = 4.9) near its own line of flight.
        Assert.InRange(hit.Point.Z, 4.7f, 5.0f);
        Assert.InRange(MathF.Abs(hit.Point.X), 0f, 0.15f);
        Assert.Same(ball, Assert.Single(wallLog.Contacts).Other);
    }

    [Fact]
    public void AHandlerMayDestroyItsObjectAndTheBodyLeavesTheWorld()
    {
        Ground();
        var ball = Ball("Stone", new Vector3(0, 1, 0), new Rigidbody());
        ball.AddComponent(new DestroyOnContact());
        var world = Engine.GetSystem<PhysicsWorld>()!;
        Assert.Equal(2, world.BodyCount);

        _host.StepSeconds(1f);

        Assert.True(ball.IsDestroyed);
        Assert.Equal(1, world.BodyCount);
        Assert.DoesNotContain(_host.LogSink.Entries, e => e.Level == Logging.LogLevel.Error);
    }

    [Fact]
    public void AStaticColliderFollowsItsObjectAndItsScale()
    {
        var target = Engine.CreateObject("Target");
        target.AddComponent(new BoxCollider());
        var world = PhysicsWorld.Of(Engine);
        var down = new Ray(new Vector3(3, 10, 0), -Vector3.UnitY);
        _host.Step();
        Assert.False(world.Raycast(down, 100, out _));

        target.Transform.Position = new Vector3(3, 0, 0);
        target.Transform.LocalScale = new Vector3(1, 4, 1);
        _host.Step();

        Assert.True(world.Raycast(down, 100, out var hit));
        Assert.Same(target, hit.GameObject);
        Assert.Equal(8f, hit.Distance, 2);
        Assert.Equal(2f, hit.Point.Y, 2);
        Assert.False(world.Raycast(down, 7.5f, out _));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AMovingBodyHiddenAndShownAgainKeepsItsVelocity(bool hideObject)
    {
        var ball = Ball("Ball", Vector3.Zero, new Rigidbody { UseGravity = false });
        var body = ball.GetComponent<Rigidbody>()!;
        body.Velocity = new Vector3(0, 0, 2);
        _host.StepSeconds(0.5f);
        Action<bool> show = hideObject ? ball.SetActive : shown => body.Enabled = shown;

        show(false);
        Assert.Equal(new Vector3(0, 0, 2), body.Velocity);
        show(true);
        Assert.Equal(new Vector3(0, 0, 2), body.Velocity);
        float before = ball.Transform.Position.Z;
        _host.StepSeconds(0.5f);
        Assert.Equal(before + 1f, ball.Transform.Position.Z, 1);
    }

    [Fact]
    public void TimeScaleZeroHoldsTheWorldStill()
    {
        var ball = Ball("Ball", new Vector3(0, 3, 0), new Rigidbody());
        Engine.Time.TimeScale = 0;
        _host.StepSeconds(1f);
        Assert.Equal(3f, ball.Transform.Position.Y);
    }

    private void Ground()
    {
        var ground = Engine.CreateObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent(new BoxCollider { Size = new Vector3(20, 1, 20) });
    }

    private GameObject Ball(string name, Vector3 at, Rigidbody body, float radius = 0.5f)
    {
        var ball = Engine.CreateObject(name);
        ball.Transform.Position = at;
        ball.AddComponent(new SphereCollider { Radius = radius });
        ball.AddComponent(body);
        return ball;
    }

    private sealed class ContactLog : Behaviour
    {
        public List<Collision> Contacts { get; } = [];

        protected internal override void OnCollisionEnter(Collision collision) => Contacts.Add(collision);
    }

    private sealed class DestroyOnContact : Behaviour
    {
        protected internal override void OnCollisionEnter(Collision collision) => GameObject.Destroy();
    }
}
