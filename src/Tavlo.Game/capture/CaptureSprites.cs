using Tavlo.Engine.Graphics;
using Tavlo.Engine.Rendering;

namespace Tavlo.Game;

/// <summary>The built-in pictures of the capture and card scenes, decoded once per process, and unlit materials made of them.</summary>
public static class CaptureSprites
{
    private static readonly SpriteFileCache s_Sprites = new();

    static CaptureSprites() => GameRuntime.RegisterReset(s_Sprites.clear);

    /// <summary>The picture at <paramref name="path"/> under the resources; null (with a warning) when missing or broken.</summary>
    public static Sprite? load(string path) =>
        s_Sprites.load(Path.Combine(GameRuntime.Folders.Resources, path), path, "Picture not found: " + path, "Picture " + path + " does not decode");

    public static string cutInMaster(int variant) => ContentPaths.CUTIN_FOLDER + "master_" + variant + ".png";

    public static string cutInBand(int variant) => ContentPaths.CUTIN_FOLDER + "band_" + variant + ".png";

    /// <summary>A blending unlit material showing the picture at <paramref name="path"/> (plain <paramref name="fallback"/> without it).</summary>
    public static Material material(string path, Color fallback, string texture = Material.MainTexProperty)
    {
        var sprite = load(path);
        var material = new Material(ShaderKind.UnlitTransparent) { Name = Path.GetFileNameWithoutExtension(path), MainTexturePropertyName = texture };
        material.MainTexture = sprite?.Texture;
        material.Color = sprite is null ? fallback : Color.White;
        return material;
    }
}
