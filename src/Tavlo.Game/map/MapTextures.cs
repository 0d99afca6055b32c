using Tavlo.Engine.Graphics;

namespace Tavlo.Game;

/// <summary>The map's built-in pictures, decoded once per process; a missing one warns once and draws nothing.</summary>
public static class MapTextures
{
    private static readonly SpriteFileCache s_Pictures = new();

    static MapTextures() => GameRuntime.RegisterReset(s_Pictures.clear);

    /// <summary>The picture at <paramref name="path"/> under the resources folder, or null.</summary>
    public static Texture? load(string path)
        => s_Pictures.load(Path.Combine(GameRuntime.Folders.Resources, path), Path.GetFileNameWithoutExtension(path),
            "Map picture not found: " + path, "Map picture " + path + " does not decode")?.Texture;
}
