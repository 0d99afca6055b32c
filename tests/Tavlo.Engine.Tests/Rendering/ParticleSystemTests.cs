using System.Numerics;
using Tavlo.Engine.Graphics;
using Tavlo.Engine.Rendering;

namespace Tavlo.Engine.Tests.Rendering;

public sealed class ParticleSystemTests : IDisposable
{
    private readonly WorldScene _world = new();

    public void Dispose() => _world.Dispose();

    private ParticleSystem Emitter(float rate, int max = 64)
    {
        var go = _world.Engine.CreateObject("Sparks");
        go.Transform.Position = new Vector3(0, 0, 0);
        return go.AddComponent(new ParticleSystem
        {
            Material = new Material(ShaderKind.UnlitColor) { Color = Color.Red },
            EmissionRate = rate,
            MaxParticles = max,
            Lifetime = 1f,
            StartSpeed = 1f,
            StartSize = 0.5f,
            ShapeRadius = 0.5f,
        });
    }

    [Fact]
    public void ParticlesAreBornAtTheRateRiseFromTheRingAndDieAtTheEndOfTheirLife()
    {
        var sparks = Emitter(rate: 20);
        _world.Host.Step(30);

        Assert.InRange(sparks.ParticleCount, 9, 10);
        Assert.All(sparks.ParticlePositions, p =>
        {
            Assert.Equal(0.5f, new Vector2(p.X, p.Z).Length(), 3);
            Assert.InRange(p.Y, 0, 0.5f);
        });
        _world.Host.Step(60);
        Assert.InRange(sparks.ParticleCount, 19, 21);

        sparks.Stop();
        _world.Host.Step(61);
        Assert.Equal(0, sparks.ParticleCount);
    }

    [Fact]
    public void TheMaximumCapsTheParticlesAndEachIsDrawnFacingTheCamera()
    {
        var camera = _world.Camera("Cam", new Vector3(0, 0.5f, -3), Vector3.Zero);
        var sparks = Emitter(rate: 600, max: 8);
        sparks.ShapeRadius = 0;
        _world.Host.Step(10);
        Assert.Equal(8, sparks.ParticleCount);

        var screen = _world.Frame();
        // One draw for the system: a quad a particle in one mesh, each square to the camera.
        var draw = Assert.Single(_world.Drawn.CameraPasses.Single().Draws);
        Assert.True(draw.Transparent);
        var quads = draw.Mesh!.Positions.Chunk(4).Where(q => q[0] != q[2]).ToArray();
        Assert.Equal(8, quads.Length);
        Assert.All(quads, q => Assert.Equal(0f, Vector3.Dot(q[1] - q[0], camera.Transform.Forward), 3));
        var centre = camera.WorldToScreenPoint(sparks.ParticlePositions.First());
        Assert.Equal(1f, screen.GetPixel((int)centre.X, (int)centre.Y).R, 1);
    }
}
