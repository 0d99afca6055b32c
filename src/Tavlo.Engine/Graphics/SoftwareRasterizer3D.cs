/*
 * Rasterises one camera pass into a bitmap. DrawPass clears the visible viewport if asked, then
 * takes the draws in list order; DrawMesh and DrawQuads bring vertices to clip space and send
 * triangles through ClipAndDraw to Rasterize, which tests depth and shades pixels. A Context made
 * for each pass carries the target, the pixel bounds and the depth buffer, so depth never carries
 * over between passes. Nothing is sorted here: a transparent draw blends with what is already
 * there, so opaque draws behind it must come earlier in the list.
 */
using System.Numerics;

namespace Tavlo.Engine.Graphics;

/// <summary>
/// The 3D half of <see cref="SoftwareRasterizer"/>: triangles clipped at the near plane, a depth
/// buffer per pass, perspective-correct uvs, nearest texels. No culling: both faces draw.
/// </summary>
internal static class SoftwareRasterizer3D
{
    public static void DrawPass(CameraPass pass, Bitmap target, Func<RenderTexture, Bitmap?>? surfaces)
    {
        var bounds = new RectF(0, 0, target.Width, target.Height);
        var area = bounds.Intersect(pass.Viewport);
        if (area.IsEmpty)
            return;
        // Rounds outwards to take in partly covered pixels: a viewport from 10.5 to 30.5 gives 10
        // to 31, end exclusive. The bitmap's whole-number size keeps the result inside it.
        int x0 = (int)MathF.Floor(area.X), y0 = (int)MathF.Floor(area.Y);
        int x1 = (int)MathF.Ceiling(area.XMax), y1 = (int)MathF.Ceiling(area.YMax);
        // Only colour needs work here; the new Context below starts with empty depth whichever
        // mode is set.
        if (pass.Clear == PassClear.ColorAndDepth)
        {
            for (int y = y0; y < y1; y++)
            {
                for (int x = x0; x < x1; x++)
                    target.SetPixel(x, y, pass.ClearColor);
            }
        }
        // The full viewport goes in beside the trimmed bounds, so a viewport hanging over the
        // bitmap's edge is cut off there, not squeezed to fit.
        var context = new Context(target, pass.Viewport, x0, y0, x1, y1, surfaces);
        var viewProjection = pass.ViewProjection;
        foreach (var draw in pass.Draws)
        {
            // Vectors are multiplied from the left, so World applies first and the camera second;
            // swapping the factors would break the transform.
            var mvp = draw.World * viewProjection;
            if (draw.Mesh is { } mesh)
                DrawMesh(context, draw, mesh, mvp);
            else if (draw.Quads is { } quads)
                DrawQuads(context, draw, quads, mvp);
        }
    }

    private static void DrawMesh(Context context, in MeshDraw draw, Mesh mesh, Matrix4x4 mvp)
    {
        var texture = context.Sample(draw.Texture, out bool skip);
        if (skip)
            return;
        var indices = mesh.Indices;
        // Allocated once outside the loop, because stack memory is freed only when the method
        // returns.
        Span<ClipVertex> triangle = stackalloc ClipVertex[3];
        for (int i = 0; i < indices.Length; i += 3)
        {
            for (int k = 0; k < 3; k++)
            {
                int v = indices[i + k];
                var color = mesh.Colors is { } colors ? colors[v] * draw.Color : draw.Color;
                // The position's fourth component is 1 so that the matrix's translation applies.
                // Uvs are mapped before clipping, so cut corners interpolate the mapped values.
                triangle[k] = new ClipVertex(Vector4.Transform(new Vector4(mesh.Positions[v], 1), mvp), draw.MapUv(mesh.Uvs[v]), color);
            }
            ClipAndDraw(context, triangle, texture, draw.Transparent, draw.Texture?.WrapMode ?? WrapMode.Clamp);
        }
    }

    private static void DrawQuads(Context context, in MeshDraw draw, DrawList quads, Matrix4x4 mvp)
    {
        var vertices = quads.Vertices;
        Span<ClipVertex> corners = stackalloc ClipVertex[4];
        Span<ClipVertex> triangle = stackalloc ClipVertex[3];
        foreach (var command in quads.Commands)
        {
            if (command.Kind != DrawCommandKind.Quads)
                continue;
            // Texture comes from each command of the list; the draw's own Texture is not consulted
            // for quads.
            var texture = context.Sample(command.Texture, out bool skip);
            if (skip)
                continue;
            for (int q = 0; q < command.QuadCount; q++)
            {
                for (int k = 0; k < 4; k++)
                {
                    // FirstVertex counts from the start of the list's vertices, four to a quad.
                    // Each corner is transformed once and used by both triangles.
                    var v = vertices[command.FirstVertex + q * 4 + k];
                    corners[k] = new ClipVertex(Vector4.Transform(new Vector4(v.Position, 0, 1), mvp), draw.MapUv(v.Uv), v.Color * draw.Color);
                }
                triangle[0] = corners[0]; triangle[1] = corners[1]; triangle[2] = corners[2];
                ClipAndDraw(context, triangle, texture, draw.Transparent, WrapMode.Clamp);
                triangle[0] = corners[0]; triangle[1] = corners[2]; triangle[2] = corners[3];
                ClipAndDraw(context, triangle, texture, draw.Transparent, WrapMode.Clamp);
            }
        }
    }

    private static void ClipAndDraw(Context context, ReadOnlySpan<ClipVertex> triangle, Bitmap? texture, bool transparent, WrapMode wrap)
    {
        // Keep the part in front of the near plane (z ≥ −w); one plane turns a triangle into at most a quad.
        Span<ClipVertex> polygon = stackalloc ClipVertex[4];
        int count = 0;
        // Walks the edges a to b, keeping a when it is in front and adding the crossing point when
        // the edge changes sides. One corner in front gives 3 points, two give 4, none gives 0.
        for (int i = 0; i < 3; i++)
        {
            var a = triangle[i];
            var b = triangle[(i + 1) % 3];
            float da = a.Position.Z + a.Position.W, db = b.Position.Z + b.Position.W;
            if (da >= 0)
                polygon[count++] = a;
            // The distances have opposite signs here, so their difference is not zero: 3 and −1
            // give t = 0.75. Cutting before the division by w keeps uv and colour linear along the
            // edge.
            if ((da >= 0) != (db >= 0))
                polygon[count++] = ClipVertex.Lerp(a, b, da / (da - db));
        }
        // Fans out from the first point: four points make triangles 0, 1, 2 and 0, 2, 3, and an
        // empty polygon draws nothing.
        for (int i = 1; i + 1 < count; i++)
            Rasterize(context, polygon[0], polygon[i], polygon[i + 1], texture, transparent, wrap);
    }

    private static void Rasterize(Context context, in ClipVertex a, in ClipVertex b, in ClipVertex c, Bitmap? texture, bool transparent, WrapMode wrap)
    {
        var sa = context.ToScreen(a.Position);
        var sb = context.ToScreen(b.Position);
        var sc = context.ToScreen(c.Position);
        Vector2 pa2 = new(sa.X, sa.Y), pb2 = new(sb.X, sb.Y), pc2 = new(sc.X, sc.Y);
        float area = SoftwareRasterizer.Edge(pa2, pb2, pc2);
        if (MathF.Abs(area) < 1e-6f)
            return;
        // Staying within the context's bounds also keeps the depth index below in range.
        int minX = Math.Max(context.X0, (int)MathF.Floor(MathF.Min(sa.X, MathF.Min(sb.X, sc.X))));
        int minY = Math.Max(context.Y0, (int)MathF.Floor(MathF.Min(sa.Y, MathF.Min(sb.Y, sc.Y))));
        int maxX = Math.Min(context.X1, (int)MathF.Ceiling(MathF.Max(sa.X, MathF.Max(sb.X, sc.X))));
        int maxY = Math.Min(context.Y1, (int)MathF.Ceiling(MathF.Max(sa.Y, MathF.Max(sb.Y, sc.Y))));
        // 1/w interpolates linearly on screen; uv/w and colour/w do too.
        float ia = 1f / a.Position.W, ib = 1f / b.Position.W, ic = 1f / c.Position.W;
        for (int y = minY; y < maxY; y++)
        {
            for (int x = minX; x < maxX; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float w0 = SoftwareRasterizer.Edge(pb2, pc2, p) / area;
                float w1 = SoftwareRasterizer.Edge(pc2, pa2, p) / area;
                float w2 = 1f - w0 - w1;
                if (w0 < 0 || w1 < 0 || w2 < 0)
                    continue;
                // Depth is already divided by w, so it is linear on screen and the plain weights
                // suffice, unlike uv and colour.
                float depth = sa.Z * w0 + sb.Z * w1 + sc.Z * w2;
                // Only the near plane cuts geometry; whatever lies beyond the far plane is dropped
                // here, pixel by pixel.
                if (depth < -1f || depth > 1f)
                    continue;
                // The depth buffer covers just the pass's area, row by row: with X0 = 10, Y0 = 20
                // and width 100, pixel (12, 21) is entry 102.
                int index = (y - context.Y0) * context.Width + (x - context.X0);
                // Equal depth loses, so of two opaque surfaces at the same depth the one drawn
                // first stays.
                if (depth >= context.Depth[index])
                    continue;
                // Nearer corners gain weight: halfway on screen between w = 1 and w = 3, the
                // weights 0.5 and 0.5 become 0.75 and 0.25.
                float pa = w0 * ia, pb = w1 * ib, pc = w2 * ic;
                float sum = pa + pb + pc;
                pa /= sum; pb /= sum; pc /= sum;
                var color = new Color(
                    a.Color.R * pa + b.Color.R * pb + c.Color.R * pc,
                    a.Color.G * pa + b.Color.G * pb + c.Color.G * pc,
                    a.Color.B * pa + b.Color.B * pb + c.Color.B * pc,
                    a.Color.A * pa + b.Color.A * pb + c.Color.A * pc);
                if (texture is not null)
                    color *= SampleNearest(texture, a.Uv * pa + b.Uv * pb + c.Uv * pc, wrap);
                // A transparent pixel is hidden by nearer opaque ones but records no depth, so it
                // never hides a later draw.
                if (transparent)
                {
                    SoftwareRasterizer.Blend(context.Target, x, y, color);
                }
                else
                {
                    // Alpha is forced to 1, so a texture's transparent texels still cover the
                    // target in an opaque draw.
                    context.Target.SetPixel(x, y, color with { A = 1 });
                    context.Depth[index] = depth;
                }
            }
        }
    }

    private static Color SampleNearest(Bitmap texture, Vector2 uv, WrapMode wrap)
    {
        // Keeps only the fraction, also below zero: 2.25 becomes 0.25 and −0.25 becomes 0.75.
        // Without repeat, the clamps below stretch the border texels.
        if (wrap == WrapMode.Repeat)
            uv = new Vector2(uv.X - MathF.Floor(uv.X), uv.Y - MathF.Floor(uv.Y));
        int tx = Math.Clamp((int)(uv.X * texture.Width), 0, texture.Width - 1);
        int ty = Math.Clamp((int)(uv.Y * texture.Height), 0, texture.Height - 1);
        return texture.GetPixel(tx, ty);
    }

    private readonly record struct ClipVertex(Vector4 Position, Vector2 Uv, Color Color)
    {
        public static ClipVertex Lerp(in ClipVertex a, in ClipVertex b, float t)
            => new(Vector4.Lerp(a.Position, b.Position, t), Vector2.Lerp(a.Uv, b.Uv, t), Color.Lerp(a.Color, b.Color, t));
    }

    /// <summary>
    /// State shared by the draws of one pass; X1 and Y1 are exclusive.
    /// </summary>
    private sealed class Context(Bitmap target, RectF viewport, int x0, int y0, int x1, int y1, Func<RenderTexture, Bitmap?>? surfaces)
    {
        public Bitmap Target { get; } = target;
        public int X0 { get; } = x0;
        public int Y0 { get; } = y0;
        public int X1 { get; } = x1;
        public int Y1 { get; } = y1;
        public int Width => X1 - X0;
        public float[] Depth { get; } = CreateDepth((x1 - x0) * (y1 - y0));

        /// <summary>Clip space to viewport pixels (y down) and depth −1…1.</summary>
        public Vector3 ToScreen(Vector4 clip)
        {
            // The lower bound keeps the division from meeting a zero or negative w.
            float w = MathF.Max(clip.W, 1e-6f);
            float nx = clip.X / w, ny = clip.Y / w;
            // Maps −1…1 onto the viewport, flipping y: in a 200 × 100 viewport at the origin,
            // (0.5, 0.5) lands at (150, 25).
            return new Vector3(viewport.X + (nx + 1) / 2 * viewport.Width, viewport.Y + (1 - ny) / 2 * viewport.Height, clip.Z / w);
        }

        /// <summary>The pixels to sample (null: plain colour); <paramref name="skip"/> when the texture cannot be drawn.</summary>
        public Bitmap? Sample(Texture? texture, out bool skip)
        {
            skip = false;
            if (texture is null)
                return null;
            var image = texture is RenderTexture rt ? surfaces?.Invoke(rt) : texture.Image;
            // Lets callers tell a texture without pixels, which must not draw, from no texture,
            // which also returns null but draws plain colour.
            skip = image is null;
            return image;
        }

        private static float[] CreateDepth(int size)
        {
            var depth = new float[size];
            // Infinity is farther than any accepted depth, so the first draw to reach a pixel
            // passes the test.
            Array.Fill(depth, float.PositiveInfinity);
            return depth;
        }
    }
}
