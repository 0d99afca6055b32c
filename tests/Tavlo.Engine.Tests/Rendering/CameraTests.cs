using System.Numerics;
using Tavlo.Engine.Graphics;
using Tavlo.Engine.Rendering;
using Plane = Tavlo.Engine.Rendering.Plane;

namespace Tavlo.Engine.Tests.Rendering;

public sealed class CameraTests : IDisposable
{
    private readonly WorldScene _world = new();

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData(false, 0f, 0f)]
    [InlineData(false, 35f, -20f)]
    [InlineData(true, 0f, 0f)]
    [InlineData(true, 50f, 130f)]
    public void ScreenAndWorldPointsRoundTrip(bool orthographic, float pitch, float yaw)
    {
        var camera = _world.Camera("Cam", new Vector3(1, 4, -6), new Vector3(pitch, yaw, 0));
        camera.Orthographic = orthographic;
        camera.Rect = new RectF(0.25f, 0.1f, 0.5f, 0.8f);
        foreach (var screen in new[] { new Vector3(100, 100, 5), new Vector3(60, 30, 12), new Vector3(149, 179, 0.5f) })
        {
            var world = camera.ScreenToWorldPoint(screen);
            var back = camera.WorldToScreenPoint(world);
            Assert.Equal(screen.X, back.X, 2);
            Assert.Equal(screen.Y, back.Y, 2);
            Assert.Equal(screen.Z, back.Z, 3);
        }
    }

    [Fact]
    public void PerspectiveScreenPointsFollowTheViewportWithYDown()
    {
        var camera = _world.Camera("Cam", Vector3.Zero, Vector3.Zero);
        camera.FieldOfView = 90;
        // Half the height at distance 1 is tan 45° = 1: the top edge of the view is y = 1 there.
        Assert.Equal(new Vector3(100, 0, 1), camera.WorldToScreenPoint(new Vector3(0, 1, 1)), new VectorTolerance(1e-3f));
        Assert.Equal(new Vector3(200, 100, 2), camera.WorldToScreenPoint(new Vector3(2, 0, 2)), new VectorTolerance(1e-3f));
        camera.Rect = new RectF(0.5f, 0, 0.5f, 1);
        Assert.Equal(150, camera.WorldToScreenPoint(new Vector3(0, 0, 3)).X, 3);
    }

    [Fact]
    public void OrthographicSizeIsHalfTheViewHeight()
    {
        var camera = _world.Camera("Cam", new Vector3(0, 0, -10), Vector3.Zero);
        camera.Orthographic = true;
        camera.OrthographicSize = 2;
        Assert.Equal(new Vector3(150, 50, 10), camera.WorldToScreenPoint(new Vector3(1, 1, 0)), new VectorTolerance(1e-3f));
        Assert.Equal(new Vector3(150, 50, 40), camera.WorldToScreenPoint(new Vector3(1, 1, 30)), new VectorTolerance(1e-3f));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void RayThroughAScreenPointMeetsTheGroundWhereThatPointShows(bool orthographic)
    {
        var camera = _world.Camera("Cam", new Vector3(0, 10, -10), new Vector3(45, 0, 0));
        camera.Orthographic = orthographic;
        var ground = new Plane(Vector3.UnitY, Vector3.Zero);
        var target = new Vector3(2, 0, 3);
        var screen = camera.WorldToScreenPoint(target);

        var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));

        Assert.True(ground.Raycast(ray, out float enter));
        Assert.Equal(target, ray.GetPoint(enter), new VectorTolerance(1e-3f));
        if (orthographic)
            Assert.Equal(camera.Transform.Forward, ray.Direction, new VectorTolerance(1e-5f));
    }

    [Fact]
    public void RayMissesAPlaneBehindOrAlongIt()
    {
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);
        Assert.False(new Plane(Vector3.UnitZ, new Vector3(0, 0, -3)).Raycast(ray, out float behind));
        Assert.Equal(-3, behind, 4);
        Assert.False(new Plane(Vector3.UnitX, new Vector3(1, 0, 0)).Raycast(ray, out float along));
        Assert.Equal(0, along);
    }

    [Fact]
    public void CamerasDrawTargetsFirstThenByDepthAndMainIsTheTaggedOne()
    {
        var back = _world.Camera("Back", Vector3.Zero, Vector3.Zero);
        back.Depth = -1;
        var front = _world.Camera("Front", Vector3.Zero, Vector3.Zero);
        front.Depth = 5;
        front.GameObject.Tag = Camera.MainCameraTag;
        var offscreen = _world.Camera("Offscreen", Vector3.Zero, Vector3.Zero);
        offscreen.Depth = 10;
        offscreen.TargetTexture = new RenderTexture(8, 8);
        var hidden = _world.Camera("Hidden", Vector3.Zero, Vector3.Zero);
        hidden.Enabled = false;

        _world.Host.Step();

        Assert.Equal(["Offscreen", "Back", "Front"], _world.Drawn.CameraPasses.Select(p => p.Name));
        Assert.Same(front, Camera.Main(_world.Engine));
        Assert.Same(offscreen.TargetTexture, _world.Drawn.CameraPasses.First().Target);
    }

    private sealed class VectorTolerance(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        public int GetHashCode(Vector3 v) => 0;
    }
}
