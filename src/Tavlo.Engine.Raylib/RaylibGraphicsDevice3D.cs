using System.Numerics;
using Raylib_cs;
using Tavlo.Engine.Graphics;
using Mesh = Tavlo.Engine.Graphics.Mesh;
using static Raylib_cs.Raylib;

namespace Tavlo.Engine.Raylib;

/// <summary>The 3D passes: each camera's viewport, clear, matrices and depth-tested draws through rlgl.</summary>
public sealed partial class RaylibGraphicsDevice
{
    /// <summary>Draws the passes of cameras with a target into their targets, before the frame that may show them.</summary>
    private void DrawTargetPasses(DrawList list)
    {
        foreach (var command in list.Commands)
        {
            if (command.Camera is not { Target: { IsReleased: false } target } pass)
                continue;
            BeginTextureMode(GetTarget(target));
            DrawCameraPass(pass, Letterbox.Identity(new Vector2(target.Width, target.Height)));
            EndTarget();
        }
    }

    private void DrawCameraPass(CameraPass pass, Letterbox box)
    {
        Rlgl.DrawRenderBatchActive();
        var (x, y, w, h) = box.ToWindowPixels(pass.Viewport);
        if (w <= 0 || h <= 0)
            return;
        int surfaceWidth = Rlgl.GetFramebufferWidth(), surfaceHeight = Rlgl.GetFramebufferHeight();
        // GL counts viewport rows from the bottom.
        int glY = surfaceHeight - y - h;
        Rlgl.Viewport(x, glY, w, h);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, glY, w, h);
        switch (pass.Clear)
        {
            case PassClear.ColorAndDepth:
                var c = pass.ClearColor;
                Rlgl.ClearColor(c.R8, c.G8, c.B8, c.A8);
                Rlgl.ClearScreenBuffers();
                break;
            default:
                // Depth starts empty in every pass; rlgl clears colour and depth together, so mask colour off.
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
        }
        // rlgl stores raylib matrices, which are the transpose of System.Numerics row-vector ones.
        // Setting them directly (not through its matrix stack) leaves its per-vertex transform off.
        var screenProjection = Rlgl.GetMatrixProjection();
        var screenModelView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(pass.Projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(pass.View));
        Rlgl.EnableDepthTest();
        // Sprites and quads are seen from both sides; the engine does not cull back faces.
        Rlgl.DisableBackfaceCulling();
        bool? blending = null;
        foreach (var draw in pass.Draws)
        {
            if (blending != draw.Transparent)
            {
                Rlgl.DrawRenderBatchActive();
                if (draw.Transparent)
                {
                    Rlgl.EnableColorBlend();
                    Rlgl.DisableDepthMask();
                }
                else
                {
                    Rlgl.DisableColorBlend();
                    Rlgl.EnableDepthMask();
                }
                blending = draw.Transparent;
            }
            if (draw.Mesh is { } mesh)
                SubmitMesh(draw, mesh);
            else if (draw.Quads is { } quads)
                SubmitQuads(draw, quads);
        }
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(screenProjection);
        Rlgl.SetMatrixModelView(screenModelView);
        Rlgl.DisableScissorTest();
        Rlgl.Viewport(0, 0, surfaceWidth, surfaceHeight);
    }

    private void SubmitMesh(in MeshDraw draw, Mesh mesh)
    {
        // The uv range the mesh reaches decides whether the texture may sit on a shared page.
        Span<DrawVertex> reach = [new(default, draw.MapUv(Vector2.Zero), default), new(default, draw.MapUv(Vector2.One), default)];
        if (!TryBind3D(draw.Texture, reach, out var binding))
            return;
        var indices = mesh.Indices;
        var colors = mesh.Colors;
        Begin(DrawMode.Triangles, binding.Id);
        for (int i = 0; i < indices.Length; i++)
        {
            // A whole number of triangles per check, so a batch flush never splits one.
            if (i % TriangleVerticesPerCheck == 0)
                Rlgl.CheckRenderBatchLimit(Math.Min(TriangleVerticesPerCheck, indices.Length - i));
            int v = indices[i];
            var c = colors is null ? draw.Color : colors[v] * draw.Color;
            Rlgl.Color4ub(c.R8, c.G8, c.B8, c.A8);
            var uv = draw.MapUv(mesh.Uvs[v]) * binding.UvScale + binding.UvOffset;
            Rlgl.TexCoord2f(uv.X, uv.Y);
            var p = Vector3.Transform(mesh.Positions[v], draw.World);
            Rlgl.Vertex3f(p.X, p.Y, p.Z);
        }
        Rlgl.End();
    }

    private const int TriangleVerticesPerCheck = VerticesPerCheck - VerticesPerCheck % 3;

    private void SubmitQuads(in MeshDraw draw, DrawList quads)
    {
        var vertices = quads.Vertices;
        foreach (var command in quads.Commands)
        {
            if (command.Kind != DrawCommandKind.Quads || command.QuadCount == 0)
                continue;
            var run = vertices.Slice(command.FirstVertex, command.VertexCount);
            if (!TryBind3D(command.Texture, run, out var binding))
                continue;
            Begin(DrawMode.Quads, binding.Id);
            for (int i = 0; i < run.Length; i++)
            {
                if (i % VerticesPerCheck == 0)
                    Rlgl.CheckRenderBatchLimit(Math.Min(VerticesPerCheck, run.Length - i));
                ref readonly var v = ref run[i];
                var c = v.Color * draw.Color;
                Rlgl.Color4ub(c.R8, c.G8, c.B8, c.A8);
                var uv = draw.MapUv(v.Uv) * binding.UvScale + binding.UvOffset;
                Rlgl.TexCoord2f(uv.X, uv.Y);
                var p = Vector3.Transform(new Vector3(v.Position, 0), draw.World);
                Rlgl.Vertex3f(p.X, p.Y, p.Z);
            }
            Rlgl.End();
        }
    }

    /// <summary>
    /// Starts primitives of <paramref name="mode"/> with a texture. A new texture opens a draw call
    /// whose mode may be left over, and a new mode resets the texture, so the texture is set on both sides.
    /// </summary>
    private static void Begin(DrawMode mode, uint textureId)
    {
        Rlgl.SetTexture(textureId);
        Rlgl.Begin((int)mode);
        Rlgl.SetTexture(textureId);
    }

    private bool TryBind3D(Texture? texture, ReadOnlySpan<DrawVertex> run, out Binding binding)
    {
        // Untextured draws sample rlgl's white texel: the last texture would stay bound otherwise.
        binding = new Binding(Rlgl.GetTextureIdDefault(), Vector2.One, Vector2.Zero);
        return texture is null || TryBind(texture, run, out binding);
    }
}
