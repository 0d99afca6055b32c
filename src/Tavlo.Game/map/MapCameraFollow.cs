using Tavlo.Engine.Objects;

namespace Tavlo.Game;

/// <summary>
/// Keeps the map camera's rig over the avatar, a little ahead along its leg so that the servants
/// appearing ahead of it stay in view, catching up smoothly as it walks.
/// </summary>
public class MapCameraFollow : Behaviour
{
    public Transform? m_Target;
    public PlayerController? m_Player;
    /// <summary>How far ahead of the avatar along its leg the rig stays, in world units: the middle of the group ahead.</summary>
    public float m_LookAhead = 4.4f;
    /// <summary>How quickly the rig closes the gap, per second (higher is tighter).</summary>
    public float m_Stiffness = 4;
    public bool m_Snapped;

    protected override void LateUpdate()
    {
        if (m_Target is null)
            return;
        var target = m_Target.Position;
        if (m_Player is { } player && player.m_CurrentDirection != System.Numerics.Vector3.Zero)
            target += System.Numerics.Vector3.Normalize(player.m_CurrentDirection) * m_LookAhead;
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
