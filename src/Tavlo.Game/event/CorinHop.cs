using System.Numerics;
using System.Text.Json;
using Tavlo.Engine.Assets;
using Tavlo.Engine.Objects;

namespace Tavlo.Game;

/// <summary>
/// The ending character's own hop: it springs up and down from where it was placed, squashing a
/// little as it lands. Described in the ending archive's "_Ending/Corin.prefab" as "CorinHop".
/// </summary>
public sealed class CorinHop : Behaviour
{
    public const string TEMPLATE_TYPE = "CorinHop";

    /// <summary>Height of a hop in world units.</summary>
    public float m_Height = 0.6f;

    /// <summary>Seconds from one landing to the next.</summary>
    public float m_Period = 0.9f;

    /// <summary>How much the character flattens at a landing (0 = not at all).</summary>
    public float m_Squash = 0.15f;

    private Vector3 m_StartPosition;
    private Vector3 m_StartScale;
    private float m_Time;
    private bool m_Started;

    protected override void Start()
    {
        m_StartPosition = Transform.LocalPosition;
        m_StartScale = Transform.LocalScale;
        m_Started = true;
    }

    protected override void Update()
    {
        m_Time = (m_Time + Engine.Time.DeltaTime) % m_Period;
        float phase = m_Time / m_Period;
        // A parabola per hop: on the ground at both ends, at the top half-way.
        float lift = 4f * phase * (1f - phase);
        // Flattened near the ground, stretched a little in the air.
        float squash = m_Squash * (1f - 2f * MathF.Min(1f, lift * 2f));
        Transform.LocalPosition = m_StartPosition + new Vector3(0, m_Height * lift, 0);
        Transform.LocalScale = new Vector3(m_StartScale.X * (1f + squash), m_StartScale.Y * (1f - squash), m_StartScale.Z);
    }

    protected override void OnDisable()
    {
        // Hidden before its first frame (as the map stores it): there is no start pose to go back to.
        if (!m_Started)
            return;
        Transform.LocalPosition = m_StartPosition;
        Transform.LocalScale = m_StartScale;
    }

    /// <summary>Builds the component from its archive description: "height", "period" and "squash", all optional.</summary>
    public static CorinHop fromTemplate(JsonElement properties, AssetArchive archive)
    {
        var hop = new CorinHop
        {
            m_Height = number(properties, "height", 0.6f, allowZero: true),
            m_Period = number(properties, "period", 0.9f, allowZero: false),
            m_Squash = number(properties, "squash", 0.15f, allowZero: true),
        };
        if (hop.m_Squash >= 1f)
            throw new InvalidDataException($"\"squash\" of a {TEMPLATE_TYPE} must be below 1");
        return hop;
    }

    private static float number(JsonElement properties, string name, float fallback, bool allowZero)
    {
        if (!properties.TryGetProperty(name, out var value))
            return fallback;
        float parsed = value.ValueKind == JsonValueKind.Number ? value.GetSingle() : float.NaN;
        if (!(parsed > 0 || (allowZero && parsed == 0)))
            throw new InvalidDataException($"\"{name}\" of a {TEMPLATE_TYPE} must be a {(allowZero ? "non-negative" : "positive")} number, not {value}");
        return parsed;
    }
}
