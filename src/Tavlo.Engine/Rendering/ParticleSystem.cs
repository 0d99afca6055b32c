using System.Numerics;
using Tavlo.Engine.Graphics;

namespace Tavlo.Engine.Rendering;

/// <summary>
/// A simple particle system: particles born on a ring of <see cref="ShapeRadius"/> in the object's
/// XZ plane, rising along the object's up at <see cref="StartSpeed"/>, pulled by <see cref="Gravity"/>,
/// growing from <see cref="StartSize"/> to <see cref="EndSize"/> and fading in and out over
/// <see cref="Lifetime"/>. They live in world space, so a moving emitter leaves a trail, and are
/// drawn as camera-facing quads with <see cref="Material"/>'s main texture and tint.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    private readonly List<Particle> _particles = [];
    private float _emitDebt;

    public Material? Material { get; set; }

    /// <summary>Particles born per second while playing.</summary>
    public float EmissionRate { get; set; } = 10f;

    public int MaxParticles { get; set; } = 64;

    public float Lifetime { get; set; } = 1.5f;

    public float StartSpeed { get; set; } = 0.5f;

    public float StartSize { get; set; } = 0.15f;

    public float EndSize { get; set; } = 0.05f;

    public float ShapeRadius { get; set; } = 0.5f;

    public Vector3 Gravity { get; set; }

    public bool PlayOnEnable { get; set; } = true;

    public bool IsPlaying { get; private set; }

    public int ParticleCount => _particles.Count;

    /// <summary>Where the living particles are, oldest first.</summary>
    public IEnumerable<Vector3> ParticlePositions => _particles.Select(p => p.Position);

    public void Play() => IsPlaying = true;

    /// <summary>Stops emitting; with <paramref name="clear"/> the living particles go too.</summary>
    public void Stop(bool clear = false)
    {
        IsPlaying = false;
        _emitDebt = 0;
        if (clear)
            _particles.Clear();
    }

    /// <summary>Births <paramref name="count"/> particles at once (up to the maximum).</summary>
    public void Emit(int count)
    {
        var random = Engine.Random;
        var up = Transform.Up;
        for (int i = 0; i < count && _particles.Count < MaxParticles; i++)
        {
            float angle = random.Range(0f, MathF.Tau);
            var local = new Vector3(MathF.Cos(angle) * ShapeRadius, 0, MathF.Sin(angle) * ShapeRadius);
            var speed = StartSpeed * random.Range(0.6f, 1f);
            _particles.Add(new Particle(Transform.TransformPoint(local), up * speed, 0));
        }
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        if (PlayOnEnable)
            Play();
    }

    protected internal override void Update()
    {
        float dt = Engine.Time.DeltaTime;
        for (int i = _particles.Count - 1; i >= 0; i--)
        {
            var p = _particles[i];
            float age = p.Age + dt;
            if (age >= Lifetime)
            {
                _particles.RemoveAt(i);
                continue;
            }
            var velocity = p.Velocity + Gravity * dt;
            _particles[i] = new Particle(p.Position + velocity * dt, velocity, age);
        }
        if (!IsPlaying || EmissionRate <= 0)
            return;
        _emitDebt += EmissionRate * dt;
        int born = (int)_emitDebt;
        _emitDebt -= born;
        Emit(born);
    }

    internal override bool TryGetDraw(Camera camera, out MeshDraw draw)
    {
        draw = default;
        return false;
    }

    internal override void CollectDraws(Camera camera, List<MeshDraw> draws)
    {
        if (Material is not { } material || _particles.Count == 0)
            return;
        var texture = material.Kind == ShaderKind.UnlitColor ? null : material.MainTexture;
        if (texture is { IsReleased: true })
            return;
        var facing = Matrix4x4.CreateFromQuaternion(camera.Transform.Rotation);
        var tint = material.DrawColor;
        foreach (var p in _particles)
        {
            float life = p.Age / Lifetime;
            float size = StartSize + (EndSize - StartSize) * life;
            // In over the first fifth, out over the last two fifths.
            float alpha = MathF.Min(1f, MathF.Min(life * 5f, (1f - life) * 2.5f));
            var world = Matrix4x4.CreateScale(size, size, 1) * facing * Matrix4x4.CreateTranslation(p.Position);
            draws.Add(new MeshDraw(world, Mesh.Quad, null, texture, tint.WithAlpha(tint.A * alpha), true, MeshDraw.IdentityUv));
        }
    }

    private readonly record struct Particle(Vector3 Position, Vector3 Velocity, float Age);
}
