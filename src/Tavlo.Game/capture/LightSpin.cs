using System.Numerics;
using Tavlo.Engine.Objects;

namespace Tavlo.Game;

/// <summary>Turns its object slowly about its facing axis (the rays behind the card).</summary>
public class LightSpin : Behaviour
{
    public float m_SecondsPerTurn = 40f;

    protected override void Update()
    {
        if (m_SecondsPerTurn <= 0)
            return;
        float degrees = 360f * Engine.Time.DeltaTime / m_SecondsPerTurn;
        Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathUtil.Deg2Rad);
    }
}
