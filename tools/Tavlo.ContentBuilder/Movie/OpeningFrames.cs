using SkiaSharp;
using Tavlo.ContentBuilder.Audio;

namespace Tavlo.ContentBuilder.Movie;

/// <summary>
/// Draws the opening's frames: a town at dusk under the first stars, a gold summoning circle that
/// unfolds over it, drifting lights, and the title with its Japanese subtitle on the score's big chord.
/// Everything is laid out once from a fixed seed; a frame is a pure function of its time.
/// </summary>
public sealed class OpeningFrames : IDisposable
{
    public const string Title = "Tavlo";
    public const string Subtitle = Drawing.ScenePictures.TitleSubtitle;

    /// <summary>When the title lands: on the score's bell call (bar 4 at 90 beats a minute).</summary>
    public const double TitleAt = 8.0;

    private static readonly SKColor Indigo = new(0x1E, 0x23, 0x47);
    private static readonly SKColor Parchment = new(0xF4, 0xE9, 0xD2);
    private static readonly SKColor Gold = new(0xD9, 0xA4, 0x41);
    private static readonly SKColor Vermilion = new(0xC8, 0x43, 0x2B);
    private static readonly SKColor Teal = new(0x3F, 0xA7, 0xA0);
    public static readonly SKColor MoonColour = new(0xFF, 0xF4, 0xD6);

    private readonly SKImage _farTown;
    private readonly SKImage _nearTown;
    private readonly (float X, float Y, float Size, float Phase)[] _stars;
    private readonly (float X, float Y, float Size, float Speed, float Phase, bool Teal)[] _lights;
    private readonly SKTypeface _typeface;

    public OpeningFrames()
    {
        var noise = new Noise(2024, 1);
        _stars = new (float, float, float, float)[140];
        for (int i = 0; i < _stars.Length; i++)
            _stars[i] = (noise.Range(0, MovieFormat.Width), noise.Range(0, MovieFormat.Height * 0.6f), noise.Range(0.6f, 2.2f), noise.Range(0, 6.28f));
        _lights = new (float, float, float, float, float, bool)[46];
        for (int i = 0; i < _lights.Length; i++)
            _lights[i] = (noise.Range(0, MovieFormat.Width), noise.Range(0, MovieFormat.Height), noise.Range(2f, 6f), noise.Range(14f, 40f), noise.Range(0, 6.28f), noise.Next() > 0.55f);
        _farTown = Town(new Noise(2024, 2), 0.70f, 34f, new SKColor(0x2B, 0x2A, 0x55), 0.25f);
        _nearTown = Town(new Noise(2024, 3), 0.80f, 56f, new SKColor(0x14, 0x16, 0x30), 0.5f);
        // Shared with the pictures; FontBook keeps it for the whole build.
        _typeface = Drawing.FontBook.Bold;
    }

    /// <summary>Frame <paramref name="index"/> as RGBA bytes.</summary>
    public byte[] Render(int index)
    {
        double t = index / (double)MovieFormat.FramesPerSecond;
        var info = new SKImageInfo(MovieFormat.Width, MovieFormat.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info);
        Draw(surface.Canvas, t);
        var pixels = new byte[info.BytesSize];
        using SKPixmap pixmap = surface.PeekPixels();
        System.Runtime.InteropServices.Marshal.Copy(pixmap.GetPixels(), pixels, 0, pixels.Length);
        return pixels;
    }

    /// <summary>Frame <paramref name="index"/> as a PNG, for looking at.</summary>
    public byte[] RenderPng(int index)
    {
        var info = new SKImageInfo(MovieFormat.Width, MovieFormat.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info);
        Draw(surface.Canvas, index / (double)MovieFormat.FramesPerSecond);
        using SKImage image = surface.Snapshot();
        using SKData data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    public void Dispose()
    {
        _farTown.Dispose();
        _nearTown.Dispose();
    }

    private void Draw(SKCanvas canvas, double t)
    {
        float w = MovieFormat.Width;
        float h = MovieFormat.Height;
        float rise = (float)(EaseInOut(Math.Clamp(t / MovieFormat.Seconds, 0, 1)) * 60.0);
        Sky(canvas, w, h, t);
        Stars(canvas, t, rise);
        Moon(canvas, w, rise);
        canvas.DrawImage(_farTown, 0, rise * 0.35f);
        Circle(canvas, w * 0.5f, h * 0.58f + rise * 0.6f, t);
        canvas.DrawImage(_nearTown, 0, rise * 0.7f);
        Lights(canvas, h, t);
        TitleCard(canvas, w, h, t);
        float fadeIn = (float)Math.Clamp(1.0 - t / 1.6, 0, 1);
        float fadeOut = (float)Math.Clamp((t - (MovieFormat.Seconds - 1.0)) / 1.0, 0, 1);
        float veil = Math.Max(fadeIn, fadeOut);
        if (veil > 0f)
        {
            using var paint = new SKPaint { Color = new SKColor(0x0B, 0x0C, 0x1C, (byte)(255 * veil)) };
            canvas.DrawRect(0, 0, w, h, paint);
        }
    }

    private static void Sky(SKCanvas canvas, float w, float h, double t)
    {
        float dusk = (float)Math.Clamp(t / MovieFormat.Seconds, 0, 1);
        SKColor top = Lerp(new SKColor(0x2A, 0x2F, 0x5E), Indigo, dusk);
        SKColor middle = Lerp(new SKColor(0x7A, 0x4A, 0x78), new SKColor(0x4A, 0x36, 0x6A), dusk);
        SKColor horizon = Lerp(new SKColor(0xF0, 0xA0, 0x5A), new SKColor(0xC8, 0x6A, 0x4A), dusk);
        using var shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h * 0.82f),
            [top, middle, horizon], [0f, 0.55f, 1f], SKShaderTileMode.Clamp);
        using var paint = new SKPaint { Shader = shader };
        canvas.DrawRect(0, 0, w, h, paint);
    }

    private void Stars(SKCanvas canvas, double t, float rise)
    {
        using var paint = new SKPaint { IsAntialias = true };
        float appear = (float)Math.Clamp((t - 0.5) / 4.0, 0, 1);
        foreach ((float x, float y, float size, float phase) in _stars)
        {
            float twinkle = 0.55f + 0.45f * (float)Math.Sin(t * 2.3 + phase * 3.0);
            float fade = appear * (1f - y / (MovieFormat.Height * 0.6f)) * twinkle;
            paint.Color = Parchment.WithAlpha((byte)(255 * Math.Clamp(fade, 0f, 1f)));
            canvas.DrawCircle(x, y + rise * 0.15f, size * 0.6f, paint);
        }
    }

    // The title screen's moon: a full disc in a warm gold glow.
    private static void Moon(SKCanvas canvas, float w, float rise)
    {
        float x = w * 0.78f;
        float y = 150f + rise * 0.2f;
        const float radius = 34f;
        using (var glow = new SKPaint { IsAntialias = true })
        {
            glow.Shader = SKShader.CreateRadialGradient(new SKPoint(x, y), radius * 3, [Gold.WithAlpha(110), Gold.WithAlpha(0)], SKShaderTileMode.Clamp);
            canvas.DrawCircle(x, y, radius * 3, glow);
        }
        using var paint = new SKPaint { IsAntialias = true, Color = MoonColour };
        canvas.DrawCircle(x, y, radius, paint);
    }

    /// <summary>The summoning circle: rings drawn as growing arcs, rune ticks, a rotating star, a glow.</summary>
    private static void Circle(SKCanvas canvas, float cx, float cy, double t)
    {
        double start = 2.6;
        if (t < start)
            return;
        float grow = (float)EaseOutCubic(Math.Clamp((t - start) / 3.0, 0, 1));
        float flash = (float)Math.Exp(-Math.Max(0, t - TitleAt) * 2.5) * (t >= TitleAt ? 1f : 0f);
        float bright = Math.Clamp(grow + flash, 0f, 1.4f);
        float radius = 200f;
        canvas.Save();
        canvas.Translate(cx, cy);
        canvas.Scale(1f, 0.42f);
        using (var glow = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 26f, Color = Gold.WithAlpha((byte)(90 * bright)), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 18f) })
            canvas.DrawCircle(0, 0, radius, glow);
        using var line = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4f, Color = Gold.WithAlpha((byte)(255 * Math.Min(1f, bright))) };
        float spin = (float)(t * 14.0);
        Arc(canvas, radius, grow, spin, line);
        line.StrokeWidth = 2.5f;
        Arc(canvas, radius * 0.86f, (float)Math.Clamp((t - start - 0.4) / 2.6, 0, 1), -spin * 1.3f, line);
        Arc(canvas, radius * 0.52f, (float)Math.Clamp((t - start - 0.9) / 2.2, 0, 1), spin * 0.7f, line);
        float runes = (float)Math.Clamp((t - start - 1.0) / 2.0, 0, 1);
        canvas.Save();
        canvas.RotateDegrees(spin * 0.5f);
        for (int i = 0; i < 36; i++)
        {
            if (i >= runes * 36)
                break;
            canvas.Save();
            canvas.RotateDegrees(i * 10f);
            canvas.DrawLine(radius * 0.88f, 0, radius * 0.98f, 0, line);
            if (i % 3 == 0)
                canvas.DrawCircle(radius * 0.69f, 0, 6f, line);
            else
                canvas.DrawLine(radius * 0.64f, -4, radius * 0.74f, 4, line);
            canvas.Restore();
        }
        canvas.Restore();
        float star = (float)Math.Clamp((t - start - 1.6) / 1.6, 0, 1);
        if (star > 0f)
        {
            using var path = new SKPath();
            double turn = -spin * 0.8 * Math.PI / 180.0;
            for (int triangle = 0; triangle < 2; triangle++)
            {
                for (int k = 0; k < 3; k++)
                {
                    double a = k * 2.0 * Math.PI / 3.0 + triangle * Math.PI / 3.0 + turn;
                    var p = new SKPoint((float)(Math.Cos(a) * radius * 0.52), (float)(Math.Sin(a) * radius * 0.52));
                    if (k == 0)
                        path.MoveTo(p);
                    else
                        path.LineTo(p);
                }
                path.Close();
            }
            line.Color = Gold.WithAlpha((byte)(255 * star * Math.Min(1f, bright)));
            canvas.DrawPath(path, line);
        }
        canvas.Restore();
        if (flash > 0.01f)
        {
            using var beam = new SKPaint { IsAntialias = true, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 40f), Color = new SKColor(0xFF, 0xE7, 0xA8, (byte)(200 * flash)) };
            canvas.DrawOval(cx, cy - 60f, 120f, 260f, beam);
        }
    }

    private static void Arc(SKCanvas canvas, float radius, float progress, float rotation, SKPaint paint)
    {
        if (progress <= 0f)
            return;
        using var path = new SKPath();
        path.AddArc(new SKRect(-radius, -radius, radius, radius), rotation - 90f, 359.9f * progress);
        canvas.DrawPath(path, paint);
    }

    private void Lights(SKCanvas canvas, float h, double t)
    {
        using var paint = new SKPaint { IsAntialias = true, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3f) };
        foreach ((float x0, float y0, float size, float speed, float phase, bool teal) in _lights)
        {
            float y = (float)(y0 - t * speed);
            y = ((y % h) + h) % h;
            float x = x0 + 18f * (float)Math.Sin(t * 0.8 + phase);
            float alpha = (float)Math.Clamp((t - 1.0) / 2.0, 0, 1) * (0.5f + 0.5f * (float)Math.Sin(t * 3.0 + phase));
            paint.Color = (teal ? Teal : Gold).WithAlpha((byte)(220 * alpha));
            canvas.DrawCircle(x, y, size * 0.5f, paint);
        }
    }

    private void TitleCard(SKCanvas canvas, float w, float h, double t)
    {
        if (t < TitleAt)
            return;
        float appear = (float)EaseOutCubic(Math.Clamp((t - TitleAt) / 1.2, 0, 1));
        float scale = 0.6f + 0.4f * appear;
        float y = h * 0.36f;
        using var font = new SKFont(_typeface, 132f) { Subpixel = true, Edging = SKFontEdging.Antialias };
        canvas.Save();
        canvas.Translate(w * 0.5f, y);
        canvas.Scale(scale);
        using (var glow = new SKPaint { IsAntialias = true, Color = Gold.WithAlpha((byte)(160 * appear)), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 16f) })
            canvas.DrawText(Title, 0, 0, SKTextAlign.Center, font, glow);
        using (var outline = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 8f, Color = new SKColor(0x1B, 0x1D, 0x33, (byte)(230 * appear)) })
            canvas.DrawText(Title, 0, 0, SKTextAlign.Center, font, outline);
        using (var shader = SKShader.CreateLinearGradient(new SKPoint(0, -100), new SKPoint(0, 10), [new SKColor(0xFF, 0xEC, 0xB0), Gold], SKShaderTileMode.Clamp))
        using (var fill = new SKPaint { IsAntialias = true, Shader = shader, Color = SKColors.White.WithAlpha((byte)(255 * appear)) })
            canvas.DrawText(Title, 0, 0, SKTextAlign.Center, font, fill);
        canvas.Restore();
        float sub = (float)Math.Clamp((t - TitleAt - 0.9) / 1.0, 0, 1);
        if (sub <= 0f)
            return;
        using var small = new SKFont(_typeface, 40f) { Subpixel = true, Edging = SKFontEdging.Antialias };
        using var ribbon = new SKPaint { IsAntialias = true, Color = Vermilion.WithAlpha((byte)(210 * sub)) };
        float ry = y + 70f;
        // The banner keeps its margins inside the narrow frame: the subtitle shrinks rather than lose its ends.
        float room = w - 2 * (36f + 24f);
        float measured = small.MeasureText(Subtitle);
        if (measured > room)
            small.Size *= room / measured;
        float half = small.MeasureText(Subtitle) / 2 + 36f;
        canvas.DrawRoundRect(new SKRect(w * 0.5f - half, ry - 38f, w * 0.5f + half, ry + 18f), 24f, 24f, ribbon);
        using var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2f, Color = Gold.WithAlpha((byte)(255 * sub)) };
        canvas.DrawRoundRect(new SKRect(w * 0.5f - half, ry - 38f, w * 0.5f + half, ry + 18f), 24f, 24f, edge);
        using var text = new SKPaint { IsAntialias = true, Color = Parchment.WithAlpha((byte)(255 * sub)) };
        canvas.DrawText(Subtitle, w * 0.5f, ry, SKTextAlign.Center, small, text);
    }

    /// <summary>A row of houses, towers and lit windows, drawn once and reused by every frame.</summary>
    private static SKImage Town(Noise noise, float baseline, float unit, SKColor colour, float windows)
    {
        int w = MovieFormat.Width;
        int h = MovieFormat.Height + 80;
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info);
        SKCanvas canvas = surface.Canvas;
        canvas.Clear(SKColors.Transparent);
        using var body = new SKPaint { IsAntialias = true, Color = colour };
        using var lit = new SKPaint { IsAntialias = true, Color = new SKColor(0xFF, 0xC8, 0x6A) };
        using var litGlow = new SKPaint { IsAntialias = true, Color = new SKColor(0xFF, 0xB0, 0x50, 90), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6f) };
        float groundY = h * baseline;
        float x = -20f;
        while (x < w + 20f)
        {
            float bw = unit * noise.Range(0.8f, 1.6f);
            bool tower = noise.Next() > 0.8f;
            float bh = unit * (tower ? noise.Range(2.6f, 3.6f) : noise.Range(1.0f, 2.0f));
            float top = groundY - bh;
            canvas.DrawRect(x, top, bw, h - top, body);
            using var roof = new SKPath();
            float peak = tower ? unit * 1.3f : unit * noise.Range(0.4f, 0.8f);
            roof.MoveTo(x - 4f, top);
            roof.LineTo(x + bw * 0.5f, top - peak);
            roof.LineTo(x + bw + 4f, top);
            roof.Close();
            canvas.DrawPath(roof, body);
            for (float wy = top + unit * 0.3f; wy < groundY - unit * 0.3f; wy += unit * 0.55f)
                for (float wx = x + bw * 0.2f; wx < x + bw * 0.8f; wx += bw * 0.3f)
                    if (noise.Next() * 0.5f + 0.5f < windows)
                    {
                        var rect = new SKRect(wx, wy, wx + unit * 0.14f, wy + unit * 0.22f);
                        canvas.DrawRect(rect, litGlow);
                        canvas.DrawRect(rect, lit);
                    }
            x += bw + noise.Range(-2f, 6f);
        }
        return surface.Snapshot();
    }

    private static SKColor Lerp(SKColor a, SKColor b, float t) => new(
        (byte)(a.Red + (b.Red - a.Red) * t), (byte)(a.Green + (b.Green - a.Green) * t), (byte)(a.Blue + (b.Blue - a.Blue) * t));

    private static double EaseOutCubic(double x) => 1.0 - Math.Pow(1.0 - x, 3.0);

    private static double EaseInOut(double x) => x < 0.5 ? 2 * x * x : 1 - Math.Pow(-2 * x + 2, 2) / 2;
}
