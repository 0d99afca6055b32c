using Tavlo.Engine.Scenes;

namespace Tavlo.Game;

/// <summary>Objects that every scene layout of the game places (each keeps only its first copy alive across scene changes).</summary>
public static class GameSceneCommon
{
    public static void addGameManager(Scene scene)
    {
        var manager = scene.CreateObject("GameManager");
        manager.AddComponent(new GameManager());
        manager.AddComponent(new SaveErrorPopup());
    }
}
