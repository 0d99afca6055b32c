using Tavlo.Engine.Logging;

namespace Tavlo.Engine.Scenes;

/// <summary>A background scene load: reports progress and becomes done on a later frame.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }

    /// <summary>0 when requested, 0.9 while waiting to be switched in, 1 when done.</summary>
    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    /// <summary>While false, the load stops at 0.9 and the old scene stays.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>Set when the scene was not loaded (unknown name, or a later one-step load replaced it); the operation is then done.</summary>
    public string? Error { get; internal set; }

    internal int FramesWaited { get; set; }

    /// <summary>A one-step load: applied at the next frame's start, whatever <see cref="AllowSceneActivation"/> says.</summary>
    internal bool IsImmediate { get; init; }

    public event Action<SceneLoadOperation>? Completed;

    internal void Complete(Log log)
    {
        IsDone = true;
        Progress = Error is null ? 1f : Progress;
        if (Completed is null)
            return;
        foreach (var handler in Completed.GetInvocationList().Cast<Action<SceneLoadOperation>>())
        {
            try
            {
                handler(this);
            }
            catch (Exception ex)
            {
                log.Error($"A completion handler of the load of scene '{SceneName}' failed", ex);
            }
        }
    }
}
