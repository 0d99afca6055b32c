using System.Numerics;

namespace Tavlo.Engine.Graphics;

/// <summary>
/// A 3D pass of a <see cref="DrawList"/>: one camera's matrices (System.Numerics row vectors; view
/// space looks along +Z with y up, and the projection maps depth to −1…1 as OpenGL does), its
/// viewport in pixels of the surface it draws on (y down), what it clears, and its draws in the
/// order they are to be drawn (opaque front to back, then transparent back to front).
/// <see cref="Target"/> null draws on the surface of the list; otherwise into that texture.
/// </summary>
public sealed class CameraPass
{
    private readonly List<MeshDraw> _draws = [];

    public string Name { get; set; } = "";

    public Matrix4x4 View { get; set; } = Matrix4x4.Identity;

    public Matrix4x4 Projection { get; set; } = Matrix4x4.Identity;

    public Matrix4x4 ViewProjection => View * Projection;

    public RectF Viewport { get; set; }

    public PassClear Clear { get; set; }

    public Color ClearColor { get; set; } = Color.Black;

    public RenderTexture? Target { get; set; }

    public List<MeshDraw> Draws => _draws;

    internal void Reset()
    {
        _draws.Clear();
        Name = "";
        View = Matrix4x4.Identity;
        Projection = Matrix4x4.Identity;
        Viewport = default;
        Clear = PassClear.ColorAndDepth;
        ClearColor = Color.Black;
        Target = null;
    }
}
