using Tavlo.Engine.Objects;

namespace Tavlo.Game;

/// <summary>A far background that follows the camera over the ground, keeping its own height.</summary>
public class mapFarPositopn : Behaviour
{
    public Transform? m_Camera;

    protected override void LateUpdate()
    {
        if (m_Camera is null)
            return;
        var camera = m_Camera.Position;
        Transform.Position = Transform.Position with { X = camera.X, Z = camera.Z };
    }
}
