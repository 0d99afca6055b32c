using Tavlo.Engine.Platform;

namespace Tavlo.Game.Tests;

/// <summary>Points the game at the content builder's resources copied next to the tests (sounds, interface pictures), keeping the world's own data folders.</summary>
public static class BuiltResources
{
    public static string Folder => Path.Combine(AppContext.BaseDirectory, "Resources");

    public static void use(GameWorld world)
    {
        var own = world.Host.Folders;
        GameRuntime.Folders = new AppFolders(own.PersistentData, own.StreamingAssets, Folder);
    }
}
