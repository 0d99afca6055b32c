namespace Tavlo.Game;

/// <summary>The four colour sets of the markers' summoning circles, from the built-in pictures "_Images/_Map/mc_{colour}_{part}.png".</summary>
public static class SummonCircleTextures
{
    public const string GOLD = "gold";
    public const string SILVER = "silver";
    public const string COPPER = "copper";
    public const string BLACK = "black";

    public static void assign(MC_ParticleColor target)
    {
        (target.MCGold, target.MCGold_tubu, target.MCGold_Line, target.MCGold_Circle) = set(GOLD);
        (target.MCSilver, target.MCSilver_tubu, target.MCSilver_Line, target.MCSilver_Circle) = set(SILVER);
        (target.MCCopper, target.MCCopper_tubu, target.MCCopper_Line, target.MCCopper_Circle) = set(COPPER);
        (target.MCBlack, target.MCBlack_tubu, target.MCBlack_Line, target.MCBlack_Circle) = set(BLACK);
    }

    private static (Engine.Graphics.Texture?, Engine.Graphics.Texture?, Engine.Graphics.Texture?, Engine.Graphics.Texture?) set(string colour)
    {
        Engine.Graphics.Texture? part(string name) => PictureCache.load(ContentPaths.MAP_FOLDER + "mc_" + colour + "_" + name + ".png")?.Texture;
        return (part("main"), part("tubu"), part("line"), part("circle"));
    }
}
