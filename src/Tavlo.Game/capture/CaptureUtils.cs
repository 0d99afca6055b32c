using Tavlo.Engine.Graphics;
using Tavlo.Engine.Rendering;

namespace Tavlo.Game;

/// <summary>The cut-in pictures' paths, and unlit materials made of built-in pictures for the capture and card scenes.</summary>
public static class CaptureUtils
{
    public static string cutInMaster(int variant) => ContentPaths.CUTIN_FOLDER + "master_" + variant + ".png";

    public static string cutInBand(int variant) => ContentPaths.CUTIN_FOLDER + "band_" + variant + ".png";

    /// <summary>A blending unlit material showing the picture at <paramref name="path"/> (plain <paramref name="fallback"/> without it).</summary>
    public static Material material(string path, Color fallback, string texture = Material.MainTexProperty)
    {
        var sprite = PictureCache.load(path);
        var material = new Material(ShaderKind.UnlitTransparent) { Name = Path.GetFileNameWithoutExtension(path), MainTexturePropertyName = texture };
        material.MainTexture = sprite?.Texture;
        material.Color = UISprites.tint(sprite, fallback);
        return material;
    }
}
