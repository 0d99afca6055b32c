using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Tavlo.Engine.Graphics;
using static Raylib_cs.Raylib;

namespace Tavlo.Engine.Raylib;

/// <summary>
/// The yardstick for the engine's frame times: the same pictures and labels drawn straight with
/// raylib (DrawTexturePro, a font baked by LoadFontEx, DrawTextEx), with no engine in between.
/// </summary>
public static class BareRaylibBenchmark
{
    public static unsafe FrameTimeReport Run(DesktopWindow window, IReadOnlyList<Bitmap> images, IReadOnlyList<(int Texture, RectF Rect)> sprites,
        IReadOnlyList<(string Text, Vector2 Position)> labels, float labelSize, string fontPath, int frames)
    {
        var textures = new Texture2D[images.Count];
        for (int i = 0; i < images.Count; i++)
        {
            fixed (byte* pixels = images[i].Pixels)
            {
                textures[i] = LoadTextureFromImage(new Raylib_cs.Image
                {
                    Data = pixels,
                    Width = images[i].Width,
                    Height = images[i].Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                });
            }
        }
        window.Graphics.UpdateLetterbox();
        var box = window.Graphics.Letterbox;
        int[] codepoints = labels.SelectMany(l => l.Text.EnumerateRunes()).Select(r => r.Value).Append('?').Distinct().ToArray();
        var font = LoadFontEx(fontPath, (int)MathF.Ceiling(labelSize * box.Scale), codepoints, codepoints.Length);

        var times = new List<double>(frames);
        for (int frame = 0; frame < frames && !WindowShouldClose(); frame++)
        {
            long start = Stopwatch.GetTimestamp();
            BeginDrawing();
            ClearBackground(Raylib_cs.Color.Black);
            foreach (var (texture, rect) in sprites)
            {
                var tex = textures[texture];
                var at = box.ToWindow(rect.Min);
                DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height),
                    new Rectangle(at.X, at.Y, rect.Width * box.Scale, rect.Height * box.Scale), Vector2.Zero, 0, Raylib_cs.Color.White);
            }
            foreach (var (text, position) in labels)
                DrawTextEx(font, text, box.ToWindow(position), labelSize * box.Scale, 0, Raylib_cs.Color.Black);
            EndDrawing();
            times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }

        UnloadFont(font);
        foreach (var texture in textures)
            UnloadTexture(texture);
        return FrameTimeReport.From(times);
    }
}
