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
    private Mesh? _quads;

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
        int count = _particles.Count;
        var mesh = QuadsFor(count);
        var rotation = camera.Transform.Rotation;
        var right = Vector3.Transform(Vector3.UnitX, rotation) / 2;
        var up = Vector3.Transform(Vector3.UnitY, rotation) / 2;
        // The quads lie around their middle, which places the system among the other transparent draws.
        var middle = Vector3.Zero;
        foreach (var p in _particles)
            middle += p.Position;
        middle /= count;
        var tint = material.DrawColor;
        var positions = mesh.Positions;
        var colors = mesh.Colors!;
        for (int i = 0; i < count; i++)
        {
            var p = _particles[i];
            float life = p.Age / Lifetime;
            float size = StartSize + (EndSize - StartSize) * life;
            // In over the first fifth, out over the last two fifths.
            float alpha = MathF.Min(1f, MathF.Min(life * 5f, (1f - life) * 2.5f));
            var centre = p.Position - middle;
            var (x, y) = (right * size, up * size);
            int v = i * 4;
            positions[v] = centre - x + y;
            positions[v + 1] = centre + x + y;
            positions[v + 2] = centre + x - y;
            positions[v + 3] = centre - x - y;
            colors[v] = colors[v + 1] = colors[v + 2] = colors[v + 3] = tint.WithAlpha(tint.A * alpha);
        }
        // Quads beyond the living particles shrink to a point and draw nothing.
        Array.Clear(positions, count * 4, positions.Length - count * 4);
        draws.Add(new MeshDraw(Matrix4x4.CreateTranslation(middle), mesh, null, texture, Color.White, true, MeshDraw.IdentityUv));
    }

    /// <summary>
    /// One mesh holding a quad for each living particle, rewritten every frame: the system is one draw,
    /// sorted once among the transparent draws, instead of one draw per particle (a dissolving stone's
    /// dust is twenty). It grows in doublings up to <see cref="MaxParticles"/>.
    /// </summary>
    private Mesh QuadsFor(int count)
    {
        if (_quads is { } kept && kept.Positions.Length >= count * 4)
            return kept;
        int capacity = Math.Max(count, Math.Min(MaxParticles, Math.Max(4, (int)BitOperations.RoundUpToPowerOf2((uint)count))));
        var uvs = new Vector2[capacity * 4];
        var indices = new int[capacity * 6];
        for (int q = 0; q < capacity; q++)
        {
            int v = q * 4;
            (uvs[v], uvs[v + 1], uvs[v + 2], uvs[v + 3]) = (new(0, 0), new(1, 0), new(1, 1), new(0, 1));
            int[] quad = [v, v + 1, v + 2, v, v + 2, v + 3];
            quad.CopyTo(indices, q * 6);
        }
        _quads = new Mesh(new Vector3[capacity * 4], uvs, indices, new Color[capacity * 4], name: "Particles");
        return _quads;
    }

    private readonly record struct Particle(Vector3 Position, Vector3 Velocity, float Age);
}
