using Tavlo.Engine.Objects;

namespace Tavlo.Game;

/// <summary>Keeps the map camera's rig over the avatar, catching up smoothly as it walks.</summary>
public class MapCameraFollow : Behaviour
{
    public Transform? m_Target;
    /// <summary>How quickly the rig closes the gap, per second (higher is tighter).</summary>
    public float m_Stiffness = 4;
    public bool m_Snapped;

    protected override void LateUpdate()
    {
        if (m_Target is null)
            return;
        var target = m_Target.Position;
        var position = Transform.Position;
        float k = m_Snapped ? 1 - MathF.Exp(-m_Stiffness * Engine.Time.DeltaTime) : 1;
        m_Snapped = true;
        Transform.Position = position with
        {
            X = position.X + (target.X - position.X) * k,
            Z = position.Z + (target.Z - position.Z) * k,
        };
    }
}
