using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Tavlo.Engine.Graphics;
using Tavlo.Engine.Raylib;
using static Raylib_cs.Raylib;

namespace Tavlo.Showcase;

/// <summary>
/// The yardstick for a 3D scene's frame times: the same textured quads seen by the same camera
/// (raylib's BeginMode3D and rlgl quads, opaque first, then blended back to front), and the same
/// overlay pictures and labels (DrawTexturePro, DrawTextEx), with no engine in between.
/// </summary>
public static class BareRaylibSceneBenchmark
{
    /// <summary>A quad in the world: corners top-left, top-right, bottom-right, bottom-left, with the texture's uv corners.</summary>
    public readonly record struct WorldQuad(int Texture, Vector3 TopLeft, Vector3 TopRight, Vector3 BottomRight, Vector3 BottomLeft, Vector2 UvMax, Engine.Graphics.Color Tint, bool Transparent);

    public static unsafe FrameTimeReport Run(DesktopWindow window, IReadOnlyList<Bitmap> images, IReadOnlyList<bool> repeat,
        IReadOnlyList<WorldQuad> quads, Vector3 eye, Vector3 target, float fieldOfView, Engine.Graphics.Color sky,
        IReadOnlyList<(int Texture, RectF Rect)> sprites, IReadOnlyList<(string Text, Vector2 Position, float Size)> labels, string fontPath, int frames)
    {
        var textures = new Texture2D[images.Count];
        for (int i = 0; i < images.Count; i++)
        {
            fixed (byte* pixels = images[i].Pixels)
            {
                textures[i] = LoadTextureFromImage(new Raylib_cs.Image
                {
                    Data = pixels, Width = images[i].Width, Height = images[i].Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
                });
            }
            SetTextureFilter(textures[i], TextureFilter.Bilinear);
            SetTextureWrap(textures[i], repeat[i] ? TextureWrap.Repeat : TextureWrap.Clamp);
        }
        window.Graphics.UpdateLetterbox();
        var box = window.Graphics.Letterbox;
        int[] codepoints = labels.SelectMany(l => l.Text.EnumerateRunes()).Select(r => r.Value).Append('?').Distinct().ToArray();
        float largest = labels.Count == 0 ? 32 : labels.Max(l => l.Size);
        var font = LoadFontEx(fontPath, (int)MathF.Ceiling(largest * box.Scale), codepoints, codepoints.Length);
        var camera = new Camera3D(eye, target, Vector3.UnitY, fieldOfView, CameraProjection.Perspective);
        var opaque = quads.Where(q => !q.Transparent).ToArray();
        var blended = quads.Where(q => q.Transparent).OrderByDescending(q => Vector3.DistanceSquared(eye, (q.TopLeft + q.BottomRight) / 2)).ToArray();
        var clear = new Raylib_cs.Color(sky.R8, sky.G8, sky.B8, (byte)255);

        var times = new List<double>(frames);
        for (int frame = 0; frame < frames && !WindowShouldClose(); frame++)
        {
            long start = Stopwatch.GetTimestamp();
            BeginDrawing();
            ClearBackground(clear);
            BeginMode3D(camera);
            Rlgl.DisableBackfaceCulling();
            foreach (var q in opaque)
                Draw(textures[q.Texture], q);
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            foreach (var q in blended)
                Draw(textures[q.Texture], q);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            EndMode3D();
            foreach (var (texture, rect) in sprites)
            {
                var tex = textures[texture];
                var at = box.ToWindow(rect.Min);
                DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height),
                    new Rectangle(at.X, at.Y, rect.Width * box.Scale, rect.Height * box.Scale), Vector2.Zero, 0, Raylib_cs.Color.White);
            }
            foreach (var (text, position, size) in labels)
                DrawTextEx(font, text, box.ToWindow(position), size * box.Scale, 0, Raylib_cs.Color.Black);
            EndDrawing();
            times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }

        UnloadFont(font);
        foreach (var texture in textures)
            UnloadTexture(texture);
        return FrameTimeReport.From(times);
    }

    private static void Draw(Texture2D texture, in WorldQuad q)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(q.Tint.R8, q.Tint.G8, q.Tint.B8, q.Tint.A8);
        Rlgl.TexCoord2f(0, 0);
        Rlgl.Vertex3f(q.TopLeft.X, q.TopLeft.Y, q.TopLeft.Z);
        Rlgl.TexCoord2f(0, q.UvMax.Y);
        Rlgl.Vertex3f(q.BottomLeft.X, q.BottomLeft.Y, q.BottomLeft.Z);
        Rlgl.TexCoord2f(q.UvMax.X, q.UvMax.Y);
        Rlgl.Vertex3f(q.BottomRight.X, q.BottomRight.Y, q.BottomRight.Z);
        Rlgl.TexCoord2f(q.UvMax.X, 0);
        Rlgl.Vertex3f(q.TopRight.X, q.TopRight.Y, q.TopRight.Z);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }
}
