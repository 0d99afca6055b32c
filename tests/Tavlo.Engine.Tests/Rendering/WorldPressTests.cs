using System.Numerics;
using Tavlo.Engine.Objects;
using Tavlo.Engine.Rendering;

namespace Tavlo.Engine.Tests.Rendering;

public sealed class WorldPressTests : IDisposable
{
    private readonly WorldScene _world = new();

    public void Dispose() => _world.Dispose();

    private sealed class PressCounter : Behaviour, IWorldPressHandler
    {
        public List<RaycastHit> Presses { get; } = [];

        public void OnWorldPress(int fingerId, RaycastHit hit) => Presses.Add(hit);
    }

    private (PressCounter Handler, RayCollider Collider) Target(string name, Vector3 at, ColliderShape shape, float scale = 1)
    {
        var go = _world.Engine.CreateObject(name);
        go.Transform.Position = at;
        go.Transform.LocalScale = new Vector3(scale);
        var handler = go.AddComponent(new PressCounter());
        var body = _world.Engine.CreateObject("Body", go.Transform);
        return (handler, body.AddComponent(new RayCollider { Shape = shape }));
    }

    private Vector2 Screen(Camera camera, Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    [Theory]
    [InlineData(ColliderShape.Box, 1f, 4.5f)]
    [InlineData(ColliderShape.Sphere, 1f, 4.5f)]
    [InlineData(ColliderShape.Box, 2f, 4f)]
    public void RaysEnterBoxesAndSpheresWhereTheirScaledSurfaceLies(ColliderShape shape, float scale, float expected)
    {
        var (_, collider) = Target("T", new Vector3(0, 0, 5), shape, scale);
        _world.Host.Step();
        var system = WorldPointerSystem.Of(_world.Engine);

        Assert.True(system.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var hit));
        Assert.Same(collider, hit.Collider);
        Assert.Equal(expected, hit.Distance, 3);
        Assert.False(system.Raycast(new Ray(new Vector3(0, 1.2f * scale, 0), Vector3.UnitZ), out _));
        Assert.False(system.Raycast(new Ray(Vector3.Zero, -Vector3.UnitZ), out _));
    }

    [Fact]
    public void ATapReachesTheNearestColliderUnderItOnlyAndOnlyWhenItBegins()
    {
        var camera = _world.Camera("Cam", new Vector3(0, 0, -5), Vector3.Zero);
        var (near, _) = Target("Near", new Vector3(0, 0, 0), ColliderShape.Sphere);
        var (far, _) = Target("Far", new Vector3(0, 0, 3), ColliderShape.Box, 3);
        _world.Host.Step();

        var centre = Screen(camera, Vector3.Zero);
        _world.Host.PointerDown(centre.X, centre.Y);
        _world.Host.Step(3);
        _world.Host.PointerUp();
        _world.Host.Step();
        var side = Screen(camera, new Vector3(0.8f, 0, 0));
        _world.Host.Tap(side.X, side.Y);
        _world.Host.Step();

        Assert.Single(near.Presses);
        Assert.Equal(-0.5f, near.Presses[0].Point.Z, 2);
        Assert.Single(far.Presses);
    }

    [Fact]
    public void ASecondCameraEnabledAtRunTimeDrawsOnTopAndTakesTheTaps()
    {
        var map = _world.Camera("Map", new Vector3(0, 0, -5), Vector3.Zero, Tavlo.Engine.Graphics.Color.Blue);
        var zoom = _world.Camera("Zoom", new Vector3(10, 0, -5), Vector3.Zero, Tavlo.Engine.Graphics.Color.Red);
        zoom.Depth = 1;
        zoom.Enabled = false;
        var (left, _) = Target("Left", Vector3.Zero, ColliderShape.Sphere);
        var (right, _) = Target("Right", new Vector3(10, 0, 0), ColliderShape.Sphere);
        var centre = new Vector2(WorldScene.Size / 2f);

        Assert.Equal(Tavlo.Engine.Graphics.Color.Blue, _world.Frame().GetPixel(2, 2));
        _world.Host.Tap(centre.X, centre.Y);
        _world.Host.Step();
        zoom.Enabled = true;
        Assert.Equal(Tavlo.Engine.Graphics.Color.Red, _world.Frame().GetPixel(2, 2));
        _world.Host.Tap(centre.X, centre.Y);
        _world.Host.Step();

        Assert.Equal(["Map", "Zoom"], SceneRenderer.Of(_world.Engine).OrderedCameras.Select(c => c.GameObject.Name));
        Assert.Single(left.Presses);
        Assert.Single(right.Presses);
        Assert.True(map.IsActiveAndEnabled);
    }
}
