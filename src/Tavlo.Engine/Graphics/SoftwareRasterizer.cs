/*
 * Replays a draw list onto a bitmap in command order, so later commands land over earlier ones.
 * Draw hands camera passes to SoftwareRasterizer3D and splits each quad into two triangles for
 * DrawTriangle, which weighs the corners at each pixel centre and writes through Blend. List
 * coordinates are taken as target pixels without scaling. Nothing is kept between calls, and the
 * 3D rasterizer shares Edge and Blend.
 */
using System.Numerics;

namespace Tavlo.Engine.Graphics;

/// <summary>
/// Draws a <see cref="DrawList"/> into an <see cref="Bitmap"/> on the CPU: nearest-texel sampling,
/// straight alpha blending, scissor clips, and 3D passes with a depth buffer. Slow but exact enough
/// for headless screenshots and tests.
/// </summary>
public static class SoftwareRasterizer
{
    /// <param name="surfaces">The pixels of render targets, for 3D passes that draw into one and for sampling them; null: none.</param>
    public static void Draw(DrawList list, Bitmap target, bool clear = true, Func<RenderTexture, Bitmap?>? surfaces = null)
    {
        if (clear)
            target.Fill(list.ClearColor);
        var vertices = list.Vertices;
        foreach (var command in list.Commands)
        {
            if (command.Camera is { } pass)
            {
                // A pass without its own target draws into this bitmap; one whose surface cannot
                // be found is skipped.
                var surface = pass.Target is null ? target : surfaces?.Invoke(pass.Target);
                if (surface is not null)
                    SoftwareRasterizer3D.DrawPass(pass, surface, surfaces);
                continue;
            }
            if (command.Kind != DrawCommandKind.Quads)
                continue;
            // A null image has two meanings: no texture draws plain colour, while a texture
            // without pixels skips the whole command.
            var image = command.Texture is RenderTexture rt ? surfaces?.Invoke(rt) : command.Texture?.Image;
            if (command.Texture is not null && image is null)
                continue;
            // Starting from the bitmap's bounds keeps DrawTriangle's pixel loops inside the
            // target, even when the command has no clip.
            var clip = new RectF(0, 0, target.Width, target.Height);
            if (command.Clip is { } c)
                clip = clip.Intersect(c);
            if (clip.IsEmpty)
                continue;
            for (int q = 0; q < command.QuadCount; q++)
            {
                int v = command.FirstVertex + q * 4;
                DrawTriangle(vertices[v], vertices[v + 1], vertices[v + 2], image, target, clip);
                DrawTriangle(vertices[v], vertices[v + 2], vertices[v + 3], image, target, clip);
            }
        }
    }

    private static void DrawTriangle(in DrawVertex a, in DrawVertex b, in DrawVertex c, Bitmap? texture, Bitmap target, RectF clip)
    {
        // Twice the signed area, positive when the corners run clockwise on screen. Dividing the
        // weights by it makes them positive inside for either winding.
        float area = Edge(a.Position, b.Position, c.Position);
        if (MathF.Abs(area) < 1e-6f)
            return;
        // The end bounds are exclusive, and the casts drop fractions: a clip from 10.5 to 20.5
        // admits pixels 10 to 19.
        int x0 = (int)MathF.Max(clip.X, MathF.Floor(MathF.Min(a.Position.X, MathF.Min(b.Position.X, c.Position.X))));
        int y0 = (int)MathF.Max(clip.Y, MathF.Floor(MathF.Min(a.Position.Y, MathF.Min(b.Position.Y, c.Position.Y))));
        int x1 = (int)MathF.Min(clip.XMax, MathF.Ceiling(MathF.Max(a.Position.X, MathF.Max(b.Position.X, c.Position.X))));
        int y1 = (int)MathF.Min(clip.YMax, MathF.Ceiling(MathF.Max(a.Position.Y, MathF.Max(b.Position.Y, c.Position.Y))));
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                // Each weight is 1 at its own corner and 0 on the opposite edge. In a quad from
                // (0,0) to (10,10), pixel (2,1) of the first triangle gets 0.75, 0.1 and 0.15.
                float w0 = Edge(b.Position, c.Position, p) / area;
                float w1 = Edge(c.Position, a.Position, p) / area;
                float w2 = 1f - w0 - w1;
                // Half-open on one side so the two triangles of a quad never both cover a pixel.
                if (w0 < 0 || w1 < 0 || w2 < 0 || (w2 == 0 && area > 0) || (w0 == 0 && w1 == 0))
                    continue;
                var color = new Color(
                    a.Color.R * w0 + b.Color.R * w1 + c.Color.R * w2,
                    a.Color.G * w0 + b.Color.G * w1 + c.Color.G * w2,
                    a.Color.B * w0 + b.Color.B * w1 + c.Color.B * w2,
                    a.Color.A * w0 + b.Color.A * w1 + c.Color.A * w2);
                if (texture is not null)
                {
                    var uv = a.Uv * w0 + b.Uv * w1 + c.Uv * w2;
                    // A uv of 1 would index one past the last texel, so with width 64 the result
                    // 64 is clamped to 63.
                    int tx = Math.Clamp((int)(uv.X * texture.Width), 0, texture.Width - 1);
                    int ty = Math.Clamp((int)(uv.Y * texture.Height), 0, texture.Height - 1);
                    color *= texture.GetPixel(tx, ty);
                }
                Blend(target, x, y, color);
            }
        }
    }

    /// <summary>Source-over blending of <paramref name="src"/> onto one pixel, shared with the camera-pass rasterizer.</summary>
    internal static void Blend(Bitmap target, int x, int y, Color src)
    {
        if (src.A <= 0)
            return;
        var dst = target.GetPixel(x, y);
        // Colours are not premultiplied, so the mix is divided by the resulting alpha. Alpha 0.5
        // over alpha 0.5 gives 0.75, with the source weighing 2/3 and the destination 1/3.
        float a = src.A + dst.A * (1 - src.A);
        if (a <= 0)
            return;
        target.SetPixel(x, y, new Color(
            (src.R * src.A + dst.R * dst.A * (1 - src.A)) / a,
            (src.G * src.A + dst.G * dst.A * (1 - src.A)) / a,
            (src.B * src.A + dst.B * dst.A * (1 - src.A)) / a,
            a));
    }

    /// <summary>
    /// Twice the signed area of triangle a, b, p: its sign tells on which side of the line a to b
    /// the point lies, and it is zero on the line.
    /// </summary>
    internal static float Edge(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
}
