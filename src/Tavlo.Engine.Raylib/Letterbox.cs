using System.Numerics;
using Tavlo.Engine.Graphics;

namespace Tavlo.Engine.Raylib;

/// <summary>
/// How the reference screen sits in the window: uniformly scaled to fit and centred, with bars on
/// the sides that do not match the portrait aspect.
/// </summary>
public readonly record struct Letterbox(float Scale, Vector2 Offset, Vector2 ReferenceSize)
{
    public static Letterbox Fit(int windowWidth, int windowHeight, Vector2 referenceSize)
    {
        if (windowWidth <= 0 || windowHeight <= 0)
            return new Letterbox(0f, Vector2.Zero, referenceSize);
        float scale = MathF.Min(windowWidth / referenceSize.X, windowHeight / referenceSize.Y);
        var offset = new Vector2((windowWidth - referenceSize.X * scale) / 2f, (windowHeight - referenceSize.Y * scale) / 2f);
        return new Letterbox(scale, offset, referenceSize);
    }

    /// <summary>One reference pixel per target pixel, no bars (render targets).</summary>
    public static Letterbox Identity(Vector2 size) => new(1f, Vector2.Zero, size);

    /// <summary>The part of the window the reference screen covers, in window pixels.</summary>
    public RectF Viewport => new(Offset.X, Offset.Y, ReferenceSize.X * Scale, ReferenceSize.Y * Scale);

    public Vector2 ToWindow(Vector2 reference) => reference * Scale + Offset;

    /// <summary>A window point in reference pixels; points on the bars fall outside 0…reference size.</summary>
    public Vector2 ToReference(Vector2 window) => Scale > 0 ? (window - Offset) / Scale : Vector2.Zero;

    /// <summary>A reference rectangle as whole window pixels that cover it, cut to the viewport.</summary>
    public (int X, int Y, int Width, int Height) ToWindowPixels(RectF reference)
    {
        var clipped = reference.Intersect(new RectF(0, 0, ReferenceSize.X, ReferenceSize.Y));
        var min = ToWindow(clipped.Min);
        var max = ToWindow(clipped.Max);
        int x0 = (int)MathF.Floor(min.X), y0 = (int)MathF.Floor(min.Y);
        int x1 = (int)MathF.Ceiling(max.X), y1 = (int)MathF.Ceiling(max.Y);
        return (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }
}
