using System.Numerics;
using Tavlo.Engine.Objects;

namespace Tavlo.Game;

/// <summary>Turns a cloud about its own forward axis, one degree a second.</summary>
public class cloudRotate : Behaviour
{
    public const float DEGREES_PER_SECOND = 1;

    protected override void Update()
    {
        float angle = DEGREES_PER_SECOND * Engine.Time.DeltaTime * MathF.PI / 180;
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle) * Transform.LocalRotation;
    }
}
