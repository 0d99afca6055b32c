using System.Numerics;
using Tavlo.Engine.Objects;

namespace Tavlo.Engine.Rendering;

/// <summary>
/// Makes the object's renderer face each camera that draws it: turned like the camera (its face
/// parallel to the view), or with <see cref="OnlyAboutY"/> turned about the vertical axis only, so
/// it stands upright on the ground. Position and scale stay the object's.
/// </summary>
public sealed class Billboard : Component
{
    public bool OnlyAboutY { get; set; }

    public Matrix4x4 WorldMatrixFacing(Camera camera)
    {
        Quaternion rotation;
        if (OnlyAboutY)
        {
            var away = Transform.Position - camera.Transform.Position;
            rotation = away.X == 0 && away.Z == 0
                ? Quaternion.Identity
                : Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(away.X, away.Z));
        }
        else
        {
            rotation = camera.Transform.Rotation;
        }
        return Matrix4x4.CreateScale(Transform.LossyScale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(Transform.Position);
    }
}
