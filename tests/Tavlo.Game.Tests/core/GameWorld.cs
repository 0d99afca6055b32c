using Tavlo.Engine.Hosting;
using Tavlo.Engine.Logging;
using Tavlo.Engine.Objects;
using Tavlo.Engine.Scenes;

namespace Tavlo.Game.Tests;

/// <summary>
/// A headless engine with the whole game registered (every scene and template), on top of a
/// <see cref="GameSandbox"/>: the game's process state is reset before and after. With
/// <c>plainScenes</c>, the scenes that the tests move between (<see cref="PlainScenes"/>) hold only a
/// game manager, so that what a test checks does not depend on those screens.
/// </summary>
public sealed class GameWorld : IDisposable
{
    private readonly GameSandbox _sandbox = new();

    public static readonly string[] PlainScenes = [SceneName.LOADING, SceneName.START, SceneName.MAP, SceneName.LIST_SERVANT];

    public GameWorld(float timeStep = 1f / 60f, bool plainScenes = false)
    {
        Host.TimeStep = timeStep;
        // The program makes the collation ready while its window opens; a test world has it before its first scene.
        ServantComparer.checkCollation();
        GameSetup.register(Engine);
        if (!plainScenes)
            return;
        foreach (string name in PlainScenes)
            Engine.Scenes.Register(name, GameSceneCommon.addGameManager);
    }

    public HeadlessHost Host => _sandbox.Host;

    public GameEngine Engine => Host.Engine;

    public MemoryLogSink Log => _sandbox.Log;

    public string ActiveScene => Engine.Scenes.ActiveScene.Name;

    /// <summary>Loads a scene in one step and steps the frame that builds it.</summary>
    public void Open(string sceneName)
    {
        Engine.Scenes.Load(sceneName);
        Host.Step();
    }

    /// <summary>Registers a scene that holds a game manager and what <paramref name="extra"/> adds.</summary>
    public void Plain(string sceneName, Action<Scene> extra)
        => Engine.Scenes.Register(sceneName, scene =>
        {
            GameSceneCommon.addGameManager(scene);
            extra(scene);
        });

    public T Attach<T>(string objectName, T behaviour) where T : Behaviour
        => Engine.CreateObject(objectName).AddComponent(behaviour);

    public IEnumerable<LogEntry> Errors => Log.Entries.Where(e => e.Level == LogLevel.Error);

    public void Dispose() => _sandbox.Dispose();
}
