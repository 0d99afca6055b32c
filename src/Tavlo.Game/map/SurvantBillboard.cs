using System.Numerics;
using Tavlo.Engine.Objects;
using Tavlo.Engine.Rendering;

namespace Tavlo.Game;

/// <summary>
/// Keeps a servant picture upright and facing the camera (the one set with the scene, else the map
/// camera), turning about the vertical axis only. A quad shows its picture to a camera behind its
/// face, so the picture's forward points away from the camera.
/// </summary>
public class SurvantBillboard : Behaviour
{
    public Camera? m_Camera;

    protected override void LateUpdate()
    {
        var camera = m_Camera ?? MapScene.s_Instance?.getMapCamera();
        if (camera is null)
            return;
        var away = (Transform.Position - camera.Transform.Position) with { Y = 0 };
        if (away != Vector3.Zero)
            Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(away.X, away.Z));
    }
}
