using System.Numerics;

namespace Tavlo.Engine.Graphics;

/// <summary>
/// One draw of a camera pass: either <see cref="Mesh"/>'s triangles, or the quads of
/// <see cref="Quads"/> (an interface drawn in the world, its 2D positions taken as x, y with z = 0),
/// moved to the world by <see cref="World"/>. <see cref="Texture"/> null draws plain colour. Uvs are
/// mapped as uv × (X, Y) + (Z, W) of <see cref="UvTransform"/>. Transparent draws blend and leave
/// the depth buffer alone; opaque ones replace and write depth.
/// </summary>
public readonly record struct MeshDraw(
    Matrix4x4 World,
    Mesh? Mesh,
    DrawList? Quads,
    Texture? Texture,
    Color Color,
    bool Transparent,
    Vector4 UvTransform)
{
    public static readonly Vector4 IdentityUv = new(1, 1, 0, 0);

    public Vector2 MapUv(Vector2 uv) => new(uv.X * UvTransform.X + UvTransform.Z, uv.Y * UvTransform.Y + UvTransform.W);
}
