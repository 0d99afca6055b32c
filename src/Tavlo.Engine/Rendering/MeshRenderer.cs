/*
 * Builds one draw per call from the material and the mesh of the object's MeshFilter, reading both
 * afresh, so changes show at the next call.
 */
using Tavlo.Engine.Graphics;

namespace Tavlo.Engine.Rendering;

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/> with <see cref="Material"/>.</summary>
public sealed class MeshRenderer : Renderer
{
    public Material? Material { get; set; }

    internal override bool TryGetDraw(Camera camera, out MeshDraw draw)
    {
        draw = default;
        if (Material is not { } material || GetComponent<MeshFilter>()?.Mesh is not { } mesh)
            return false;
        // A plain-colour kind passes no texture, even when the material has one set.
        var texture = material.Kind == ShaderKind.UnlitColor ? null : material.MainTexture;
        // Scale goes in xy and offset in zw; an untouched material gives (1, 1, 0, 0).
        var uv = new System.Numerics.Vector4(material.MainTextureScale, material.MainTextureOffset.X, material.MainTextureOffset.Y);
        draw = new MeshDraw(WorldMatrixFor(camera), mesh, null, texture, material.DrawColor, material.IsTransparent, uv);
        return true;
    }
}
