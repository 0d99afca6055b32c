namespace Tavlo.Engine.Graphics;

/// <summary>
/// One entry of a <see cref="DrawList"/>. For <see cref="DrawCommandKind.Quads"/>: vertices
/// [FirstVertex, FirstVertex + QuadCount × 4) in corner order top-left, top-right, bottom-right,
/// bottom-left; <see cref="Texture"/> null means untextured (plain colour); <see cref="Clip"/> null
/// means no scissor, otherwise the scissor rectangle in reference pixels. A
/// <see cref="DrawCommandKind.Pass"/> with a <see cref="Camera"/> is a 3D pass, drawn where it stands.
/// </summary>
public readonly record struct DrawCommand(DrawCommandKind Kind, Texture? Texture, RectF? Clip, int FirstVertex, int QuadCount, string? PassName = null, CameraPass? Camera = null)
{
    public int VertexCount => QuadCount * 4;
}
