using System.Numerics;

namespace Tavlo.Engine.Graphics;

/// <summary>
/// A rectangle of a texture, in texture pixels from its top-left corner, with a pivot (0–1 of the
/// rectangle, from the top-left) and an optional 9-slice border in pixels (left, top, right, bottom).
/// </summary>
public sealed class Sprite
{
    public Sprite(Texture texture, RectF? rect = null, Vector2? pivot = null, float pixelsPerUnit = 100f, Vector4 border = default, string name = "")
    {
        Texture = texture;
        Rect = rect ?? new RectF(0, 0, texture.Width, texture.Height);
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        PixelsPerUnit = pixelsPerUnit;
        Border = border;
        Name = name;
    }

    public Texture Texture { get; }

    public RectF Rect { get; }

    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    /// <summary>X = left, Y = top, Z = right, W = bottom, in texture pixels.</summary>
    public Vector4 Border { get; }

    public bool HasBorder => Border != Vector4.Zero;

    public string Name { get; }

    /// <summary>The sprite's rectangle in normalised texture coordinates (0,0 top-left).</summary>
    public RectF UvRect => new(Rect.X / Texture.Width, Rect.Y / Texture.Height, Rect.Width / Texture.Width, Rect.Height / Texture.Height);

    public static Sprite Create(Bitmap image, string name = "") => new(new Texture(image, name), name: name);

    public override string ToString() => Name.Length == 0 ? $"sprite of {Texture}" : Name;
}
