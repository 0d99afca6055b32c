using System.Numerics;
using Tavlo.Engine.Objects;

namespace Tavlo.Game;

/// <summary>Looks where the device looks: its rotation follows the gyroscope's attitude under a parent tipped 90 degrees forward. No scene of the game places it.</summary>
public class EyeCamera : Behaviour
{
    public Transform? camParent;

    protected override void Start()
    {
        camParent = Engine.CreateObject("CamParent", Transform.Parent).Transform;
        camParent.Position = Transform.Position;
        Transform.SetParent(camParent);
        camParent.Rotation = Quaternion.CreateFromAxisAngle(camParent.Right, MathF.PI / 2) * camParent.Rotation;
    }

    protected override void OnEnable() => Engine.Gyroscope.Enabled = true;

    protected override void OnDisable() => Engine.Gyroscope.Enabled = false;

    protected override void Update()
    {
        var q = Engine.Gyroscope.Attitude;
        Transform.LocalRotation = new Quaternion(q.X, q.Y, -q.Z, -q.W);
    }
}
