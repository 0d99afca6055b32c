using Tavlo.Engine.Hosting;
using Tavlo.Engine.Logging;
using Tavlo.Engine.Objects;
using Tavlo.Engine.Scenes;

namespace Tavlo.Game.Tests;

/// <summary>
/// A headless engine with the whole game registered (every scene and template), on top of a
/// <see cref="GameSandbox"/>: the game's process state is reset before and after.
/// </summary>
public sealed class GameWorld : IDisposable
{
    private readonly GameSandbox _sandbox = new();

    public GameWorld(float timeStep = 1f / 60f)
    {
        Host.TimeStep = timeStep;
        GameSetup.register(Engine);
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

    /// <summary>Replaces a scene's builder; <paramref name="extra"/> runs after the game's own layout.</summary>
    public void Extend(string sceneName, Action<Scene> extra)
    {
        var builder = GameSetup.SCENE_BUILDERS[sceneName];
        Engine.Scenes.Register(sceneName, scene =>
        {
            builder(scene);
            extra(scene);
        });
    }

    public T Attach<T>(string objectName, T behaviour) where T : Behaviour
        => Engine.CreateObject(objectName).AddComponent(behaviour);

    public IEnumerable<LogEntry> Errors => Log.Entries.Where(e => e.Level == LogLevel.Error);

    public void Dispose() => _sandbox.Dispose();
}
