using System.Numerics;
using Raylib_cs;
using Tavlo.Engine.Input;
using Tavlo.Engine.Logging;
using Tavlo.Engine.Typography;
using static Raylib_cs.Raylib;

namespace Tavlo.Engine.Raylib;

/// <summary>
/// A small window of its own with a title, a message and an "OK" button, for what the program must
/// tell before it can start (the data folder is in use, or cannot be written). It opens no engine and
/// touches no file but the screenshot it is asked for.
/// </summary>
public static class MessageWindow
{
    private const int Width = 540;
    private const int Height = 320;
    private const float TitleSize = 30;
    private const float BodySize = 21;
    private static readonly Raylib_cs.Color Night = new(0x1E, 0x23, 0x47, 0xFF);
    private static readonly Raylib_cs.Color Parchment = new(0xF4, 0xE9, 0xD2, 0xFF);
    private static readonly Raylib_cs.Color Gold = new(0xD9, 0xA4, 0x41, 0xFF);
    private static readonly Raylib_cs.Color Teal = new(0x3F, 0xA7, 0xA0, 0xFF);
    private static readonly Raylib_cs.Color Ink = new(0x1B, 0x1D, 0x33, 0xFF);
    private static readonly Rectangle Panel = new(20, 20, Width - 40, Height - 40);
    private static readonly Rectangle OkButton = new((Width - 160) / 2f, Height - 100, 160, 56);

    /// <summary>
    /// Shows the message until the player closes it (the button, Enter, Escape or the window's close
    /// box), or for <paramref name="frames"/> frames; then writes a PNG of the last frame to
    /// <paramref name="screenshot"/> when asked. False when no window can be opened (no display).
    /// </summary>
    public static unsafe bool Show(string title, string message, Log log, int? frames = null, string? screenshot = null)
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return false;
        RaylibLog.Attach(log);
        InitWindow(Width, Height, title);
        if (!IsWindowReady())
            return false;
        SetExitKey(KeyboardKey.Null);
        SetTargetFPS(30);
        string text = title + message + "OK";
        int[] codepoints = text.EnumerateRunes().Select(r => r.Value).Append('?').Distinct().ToArray();
        var font = LoadFontEx(FontLocator.Locate(log).Regular, (int)TitleSize, codepoints, codepoints.Length);
        SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        // The program's own input path, which keeps a click quicker than a frame.
        var input = new InputState(new RaylibInputDevice(() => Letterbox.Identity(new Vector2(Width, Height)), log));
        bool closed = false;
        for (int frame = 1; !closed && !WindowShouldClose(); frame++)
        {
            input.Apply(input.Device.Poll());
            bool last = frame == frames;
            closed = last || input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Escape)
                || (input.GetMouseButtonUp(0) && CheckCollisionPointRec(input.MousePosition, OkButton));
            BeginDrawing();
            ClearBackground(Night);
            DrawRectangleRounded(Panel, 0.12f, 8, Parchment);
            DrawRectangleRoundedLinesEx(Panel, 0.12f, 8, 2, Gold);
            DrawCentred(font, title, 46, TitleSize, Ink);
            DrawRectangle((Width - 300) / 2, 92, 300, 2, Gold);
            float y = 112;
            foreach (string line in message.Split('\n'))
            {
                DrawCentred(font, line, y, BodySize, Ink);
                y += BodySize * 1.4f;
            }
            DrawRectangleRounded(OkButton, 1, 12, Teal);
            DrawCentred(font, "OK", OkButton.Y + (OkButton.Height - TitleSize) / 2, TitleSize, Parchment);
            if (last && screenshot != null)
            {
                Rlgl.DrawRenderBatchActive();
                WriteScreenshot(screenshot, log);
            }
            EndDrawing();
        }
        UnloadFont(font);
        CloseWindow();
        return true;
    }

    private static void DrawCentred(Font font, string text, float y, float size, Raylib_cs.Color colour)
    {
        var measure = MeasureTextEx(font, text, size, 0);
        DrawTextEx(font, text, new Vector2((Width - measure.X) / 2, y), size, 0, colour);
    }

    private static void WriteScreenshot(string path, Log log)
    {
        var image = LoadImageFromScreen();
        try
        {
            string full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            if (ExportImage(image, full))
                log.Info($"Screenshot written to {full}");
            else
                log.Error($"The screenshot could not be written to {full}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            log.Error($"The screenshot could not be written to {path}: {ex.Message}");
        }
        finally
        {
            UnloadImage(image);
        }
    }
}
