using System.Numerics;
using Tavlo.Engine.Objects;

namespace Tavlo.Game;

/// <summary>Keeps the character's shadow <see cref="m_Kage"/> at the offset it had when the scene started. No scene of the game places it.</summary>
public class ARCharacter : Behaviour
{
    public Transform? m_Kage;
    public Vector3 m_Offset;

    protected override void Start()
    {
        if (m_Kage != null)
            m_Offset = m_Kage.Position - Transform.Position;
    }

    protected override void Update()
    {
        if (m_Kage != null)
            m_Kage.Position = Transform.Position + m_Offset;
    }
}
