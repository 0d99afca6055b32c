using System.Numerics;
using System.Text.Json;
using Tavlo.Engine.Assets;
using Tavlo.Engine.Graphics;

namespace Tavlo.Engine.Rendering;

/// <summary>
/// Draws a sprite as a flat picture in the object's XY plane, <see cref="Graphics.Sprite.PixelsPerUnit"/>
/// texture pixels to a world unit, placed by the sprite's pivot, tinted by <see cref="Color"/> and
/// blended (sprites are transparent). Templates describe it as
/// <c>{ "type": "SpriteRenderer", "sprite": asset name, "color": "#RRGGBBAA", "pixelsPerUnit": n, "flipX", "flipY", "sortingOrder" }</c>.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    public const string TemplateType = "SpriteRenderer";

    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    /// <summary>The sprite's size in world units (before the object's scale); zero without a sprite.</summary>
    public Vector2 Size => Sprite is { } s ? s.Rect.Size / s.PixelsPerUnit : Vector2.Zero;

    /// <summary>Makes the renderer of a template's component description; the sprite comes from the template's archive.</summary>
    public static SpriteRenderer FromTemplate(JsonElement properties, AssetArchive archive)
    {
        var renderer = new SpriteRenderer();
        float pixelsPerUnit = 100f;
        if (properties.TryGetProperty("pixelsPerUnit", out var ppu))
        {
            pixelsPerUnit = ppu.ValueKind == JsonValueKind.Number ? ppu.GetSingle() : 0;
            if (!(pixelsPerUnit > 0))
                throw new InvalidDataException($"\"pixelsPerUnit\" of a {TemplateType} must be a positive number, not {ppu}");
        }
        if (properties.TryGetProperty("sprite", out var name))
        {
            if (name.ValueKind != JsonValueKind.String)
                throw new InvalidDataException($"\"sprite\" of a {TemplateType} must be an asset name");
            string assetName = name.GetString()!;
            var texture = archive.Load<Texture>(assetName)
                ?? throw new InvalidDataException($"The sprite \"{assetName}\" of a {TemplateType} is not in the archive {archive.Name}");
            renderer.Sprite = new Sprite(texture, pixelsPerUnit: pixelsPerUnit, name: texture.Name);
        }
        if (properties.TryGetProperty("color", out var color))
        {
            if (!Color.TryParseHex(color.ValueKind == JsonValueKind.String ? color.GetString() : null, out var parsed))
                throw new InvalidDataException($"\"color\" of a {TemplateType} must be \"#RRGGBB\" or \"#RRGGBBAA\", not {color}");
            renderer.Color = parsed;
        }
        renderer.FlipX = Flag(properties, "flipX");
        renderer.FlipY = Flag(properties, "flipY");
        if (properties.TryGetProperty("sortingOrder", out var order))
        {
            if (order.ValueKind != JsonValueKind.Number || !order.TryGetInt32(out int value))
                throw new InvalidDataException($"\"sortingOrder\" of a {TemplateType} must be a whole number, not {order}");
            renderer.SortingOrder = value;
        }
        return renderer;
    }

    internal override bool TryGetDraw(Camera camera, out MeshDraw draw)
    {
        draw = default;
        if (Sprite is not { Texture.IsReleased: false } sprite)
            return false;
        var size = Size;
        var offset = new Vector3((0.5f - sprite.Pivot.X) * size.X, (sprite.Pivot.Y - 0.5f) * size.Y, 0);
        var local = Matrix4x4.CreateScale(size.X, size.Y, 1) * Matrix4x4.CreateTranslation(offset);
        var uv = sprite.UvRect;
        var uvTransform = new Vector4(
            FlipX ? -uv.Width : uv.Width,
            FlipY ? -uv.Height : uv.Height,
            FlipX ? uv.XMax : uv.X,
            FlipY ? uv.YMax : uv.Y);
        draw = new MeshDraw(local * WorldMatrixFor(camera), Mesh.Quad, null, sprite.Texture, Color, true, uvTransform);
        return true;
    }

    private static bool Flag(JsonElement properties, string name)
    {
        if (!properties.TryGetProperty(name, out var value))
            return false;
        return value.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new InvalidDataException($"\"{name}\" of a {TemplateType} must be true or false, not {value}"),
        };
    }
}
