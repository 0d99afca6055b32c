using Tavlo.Engine.Objects;

namespace Tavlo.Game;

/// <summary>The loading scene's controller: checks and downloads content, then opens the next scene.</summary>
public class LoadingScene : Behaviour
{
    /// <summary>The scene to open once loading is done; a scene opened without start-up puts its own name here.</summary>
    public static string sNextScene = SceneName.MAP;

    static LoadingScene() => GameRuntime.RegisterReset(() => sNextScene = SceneName.MAP);
}
