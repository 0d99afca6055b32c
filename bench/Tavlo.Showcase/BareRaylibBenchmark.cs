using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Tavlo.Engine.Graphics;
using Tavlo.Engine.Raylib;
using static Raylib_cs.Raylib;

namespace Tavlo.Showcase;

/// <summary>
/// The yardstick for the engine's frame times: the same pictures and labels drawn straight with
/// raylib (DrawTexturePro, a font baked by LoadFontEx, DrawTextEx), with no engine in between.
/// </summary>
public static class BareRaylibBenchmark
{
    public static unsafe FrameTimeReport Run(DesktopWindow window, Bitmap image, IReadOnlyList<RectF> sprites,
        IReadOnlyList<(string Text, Vector2 Position)> labels, float labelSize, string fontPath, int frames)
    {
        Texture2D texture;
        fixed (byte* pixels = image.Pixels)
        {
            texture = LoadTextureFromImage(new Raylib_cs.Image
            {
                Data = pixels,
                Width = image.Width,
                Height = image.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            });
        }
        window.Graphics.UpdateLetterbox();
        var box = window.Graphics.Letterbox;
        int[] codepoints = labels.SelectMany(l => l.Text.EnumerateRunes()).Select(r => r.Value).Append('?').Distinct().ToArray();
        var font = LoadFontEx(fontPath, (int)MathF.Ceiling(labelSize * box.Scale), codepoints, codepoints.Length);

        var times = new List<double>(frames);
        for (int frame = 0; frame < FrameTimeReport.WarmUpFrames + frames && !WindowShouldClose(); frame++)
        {
            long start = Stopwatch.GetTimestamp();
            BeginDrawing();
            ClearBackground(new Raylib_cs.Color(245, 245, 245, 255));
            foreach (var rect in sprites)
            {
                var at = box.ToWindow(rect.Min);
                DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height),
                    new Rectangle(at.X, at.Y, rect.Width * box.Scale, rect.Height * box.Scale), Vector2.Zero, 0, Raylib_cs.Color.White);
            }
            foreach (var (text, position) in labels)
                DrawTextEx(font, text, box.ToWindow(position), labelSize * box.Scale, 1, Raylib_cs.Color.Black);
            EndDrawing();
            if (frame >= FrameTimeReport.WarmUpFrames)
                times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }

        UnloadFont(font);
        UnloadTexture(texture);
        return FrameTimeReport.From(times);
    }
}
