/*
 * Turns a sprite, or a plain colour, into textured quads for its rectangle. Populate first maps
 * UvRect into the sprite's part of the texture, then picks a path by Type: one rectangle, up to
 * nine patches in AddSliced, or a part of the picture in AddFilled, which hands the fill methods
 * other than horizontal and vertical to AddRadial. Local y runs up while texture v runs down, so
 * each path pairs the rectangle's top with the smallest v.
 */
using System.Numerics;
using Tavlo.Engine.Graphics;

namespace Tavlo.Engine.UI;

/// <summary>
/// A sprite (or a plain colour without one) drawn in the rectangle: simple, nine-sliced or filled.
/// <see cref="UvRect"/> picks a part of the sprite in its own 0–1 space (0,0 top-left).
/// </summary>
public class Image : Graphic
{
    /// <summary>Canvas units per sprite pixel at 100 pixels per unit.</summary>
    private const float ReferencePixelsPerUnit = 100f;

    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>
    /// Clamped to 0–1 when drawn; at 0 a filled image adds no quads.
    /// </summary>
    public float FillAmount { get; set; } = 1f;

    /// <summary>
    /// For horizontal fills 1 starts at the right, otherwise the left; for vertical fills 1 starts
    /// at the top, otherwise the bottom. Radial fills use the lowest two bits: 0 bottom, 1 right, 2
    /// top, 3 left.
    /// </summary>
    public int FillOrigin { get; set; }

    public bool FillClockwise { get; set; } = true;

    public bool FillCenter { get; set; } = true;

    public bool PreserveAspect { get; set; }

    public RectF UvRect { get; set; } = RectF.Unit;

    /// <summary>Resizes the rectangle to the sprite's size in pixels.</summary>
    public void SetNativeSize()
    {
        // A sprite 64 pixels wide at 50 pixels per unit becomes 64 * 100 / 50 = 128 wide.
        if (Sprite is { } s)
            RectTransform.SetSize(s.Rect.Width * ReferencePixelsPerUnit / s.PixelsPerUnit, s.Rect.Height * ReferencePixelsPerUnit / s.PixelsPerUnit);
    }

    protected internal override void Populate(UiMesh mesh)
    {
        var rect = RectTransform.Rect;
        if (rect.IsEmpty)
            return;
        var texture = Sprite?.Texture;
        var uv = SpriteUv();
        var color = DrawColor;
        switch (Type)
        {
            // A sliced image without a border falls through to the single rectangle.
            // PreserveAspect has no effect on slices, which take the full rectangle.
            case ImageType.Sliced when Sprite is { HasBorder: true }:
                AddSliced(mesh, rect, uv, color);
                break;
            case ImageType.Filled:
                AddFilled(mesh, Aspect(rect), uv, color);
                break;
            default:
                mesh.AddRect(texture, Aspect(rect), uv, color);
                break;
        }
    }

    private RectF SpriteUv()
    {
        var b = Sprite?.UvRect ?? RectF.Unit;
        // For a sprite at u 0.25 with width 0.5, a UvRect.X of 0.5 gives u = 0.25 + 0.5 * 0.5 =
        // 0.5.
        return new RectF(b.X + UvRect.X * b.Width, b.Y + UvRect.Y * b.Height, UvRect.Width * b.Width, UvRect.Height * b.Height);
    }

    private RectF Aspect(RectF rect)
    {
        if (!PreserveAspect || Sprite is null || Sprite.Rect.Height <= 0)
            return rect;
        // The shape of the picked part counts, not of the whole sprite: half the width of a 200 x
        // 100 sprite has aspect 1, so a 300 x 100 rectangle shrinks to 100 x 100 about its centre.
        float aspect = Sprite.Rect.Width * UvRect.Width / (Sprite.Rect.Height * UvRect.Height);
        float w = rect.Width, h = rect.Height;
        if (w / h > aspect)
            w = h * aspect;
        else
            h = w / aspect;
        var c = rect.Center;
        return new RectF(c.X - w / 2, c.Y - h / 2, w, h);
    }

    private void AddSliced(UiMesh mesh, RectF rect, RectF uv, Color color)
    {
        var s = Sprite!;
        float unit = ReferencePixelsPerUnit / s.PixelsPerUnit;
        // Border: left, top, right, bottom in sprite pixels.
        float left = s.Border.X * unit, top = s.Border.Y * unit, right = s.Border.Z * unit, bottom = s.Border.W * unit;
        // Borders too wide for the rectangle shrink in proportion so they meet and do not overlap:
        // two of 60 in a width of 90 scale by 0.75 to 45 each.
        float shrinkX = left + right > rect.Width && left + right > 0 ? rect.Width / (left + right) : 1f;
        float shrinkY = top + bottom > rect.Height && top + bottom > 0 ? rect.Height / (top + bottom) : 1f;
        left *= shrinkX;
        right *= shrinkX;
        top *= shrinkY;
        bottom *= shrinkY;

        Span<float> xs = [rect.X, rect.X + left, rect.XMax - right, rect.XMax];
        // Listed from the top down to match vs, so one row index picks the same patch in both.
        Span<float> ys = [rect.YMax, rect.YMax - top, rect.Y + bottom, rect.Y];
        float tw = s.Texture.Width, th = s.Texture.Height;
        // Taken from the unshrunk border, so a squeezed corner still shows its whole artwork.
        Span<float> us = [uv.X, uv.X + s.Border.X / tw, uv.XMax - s.Border.Z / tw, uv.XMax];
        Span<float> vs = [uv.Y, uv.Y + s.Border.Y / th, uv.YMax - s.Border.W / th, uv.YMax];
        for (int row = 0; row < 3; row++)
        {
            for (int col = 0; col < 3; col++)
            {
                if (row == 1 && col == 1 && !FillCenter)
                    continue;
                // Skips patches with no area, such as the side of a missing border or a middle
                // squeezed out by shrinking.
                if (xs[col + 1] <= xs[col] || ys[row] <= ys[row + 1])
                    continue;
                var local = new RectF(xs[col], ys[row + 1], xs[col + 1] - xs[col], ys[row] - ys[row + 1]);
                var part = new RectF(us[col], vs[row], us[col + 1] - us[col], vs[row + 1] - vs[row]);
                mesh.AddRect(s.Texture, local, part, color);
            }
        }
    }

    private void AddFilled(UiMesh mesh, RectF rect, RectF uv, Color color)
    {
        float amount = Math.Clamp(FillAmount, 0f, 1f);
        if (amount <= 0)
            return;
        var texture = Sprite?.Texture;
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
            {
                // Rectangle and texture are cut by the same share, so the picture is uncovered and
                // not squeezed.
                float w = rect.Width * amount, du = uv.Width * amount;
                var local = FillOrigin == 1 ? new RectF(rect.XMax - w, rect.Y, w, rect.Height) : rect with { Width = w };
                var part = FillOrigin == 1 ? new RectF(uv.XMax - du, uv.Y, du, uv.Height) : uv with { Width = du };
                mesh.AddRect(texture, local, part, color);
                break;
            }
            case FillMethod.Vertical:
            {
                float h = rect.Height * amount, dv = uv.Height * amount;
                // uv y runs down while local y runs up: the bottom of the picture is uv.YMax.
                var local = FillOrigin == 1 ? new RectF(rect.X, rect.YMax - h, rect.Width, h) : rect with { Height = h };
                var part = FillOrigin == 1 ? uv with { Height = dv } : new RectF(uv.X, uv.YMax - dv, uv.Width, dv);
                mesh.AddRect(texture, local, part, color);
                break;
            }
            default:
                AddRadial(mesh, texture, rect, uv, color, amount);
                break;
        }
    }

    private void AddRadial(UiMesh mesh, Texture? texture, RectF rect, RectF uv, Color color, float amount)
    {
        // A full turn is just the rectangle, with no need for triangles.
        if (amount >= 1f)
        {
            mesh.AddRect(texture, rect, uv, color);
            return;
        }
        var center = rect.Center;
        float hw = rect.Width / 2, hh = rect.Height / 2;
        // With y up, these angles point to the bottom, right, top and left; other origins wrap, so
        // 4 acts as 0.
        float start = (FillOrigin & 3) switch
        {
            1 => 0f,
            2 => MathF.PI / 2,
            3 => MathF.PI,
            _ => -MathF.PI / 2,
        };
        // Angles grow counter-clockwise when y points up, so a clockwise sweep runs negative.
        float sign = FillClockwise ? -1f : 1f;
        float sweep = amount * MathF.Tau;
        // Angles measured along the sweep; corners inside it keep the outline on the rectangle.
        var steps = new List<float> { 0f, sweep };
        foreach (var corner in (ReadOnlySpan<Vector2>)[new(hw, hh), new(-hw, hh), new(-hw, -hh), new(hw, -hh)])
        {
            float a = MathF.Atan2(corner.Y, corner.X);
            // The second remainder brings negative angles into 0 to a full turn. In a square
            // starting clockwise from the top, the top-right corner lies at an eighth of a turn
            // and the top-left at seven eighths.
            float along = ((a - start) * sign % MathF.Tau + MathF.Tau) % MathF.Tau;
            if (along > 0 && along < sweep)
                steps.Add(along);
        }
        steps.Sort();
        Vector2 Edge(float along)
        {
            float a = start + sign * along;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // Distance from the centre to the nearer side along d. A direction parallel to a side
            // never reaches it, so that distance is set huge, which also avoids dividing by zero.
            float t = MathF.Min(MathF.Abs(d.X) < 1e-6f ? float.MaxValue : hw / MathF.Abs(d.X), MathF.Abs(d.Y) < 1e-6f ? float.MaxValue : hh / MathF.Abs(d.Y));
            return center + d * t;
        }
        Vector2 Uv(Vector2 p) => new(uv.X + (p.X - rect.X) / rect.Width * uv.Width, uv.Y + (rect.YMax - p.Y) / rect.Height * uv.Height);
        for (int i = 0; i + 1 < steps.Count; i++)
        {
            var p0 = Edge(steps[i]);
            var p1 = Edge(steps[i + 1]);
            // Repeating p1 makes the quad a triangle. A quarter fill of a square from its top has
            // steps at 0, 45 and 90 degrees, so two triangles.
            mesh.AddQuad(texture, center, p0, p1, p1, Uv(center), Uv(p0), Uv(p1), Uv(p1), color);
        }
    }
}
