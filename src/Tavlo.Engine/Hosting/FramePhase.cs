namespace Tavlo.Engine.Hosting;

/// <summary>Where an <see cref="IFrameSystem"/> runs in the frame loop (see <see cref="GameEngine.Step"/>).</summary>
public enum FramePhase
{
    /// <summary>Before any behaviour: input, finished downloads and file opens become visible.</summary>
    BeginFrame,
    Physics,
    /// <summary>After Update and tasks, before LateUpdate: tweens, sound sources.</summary>
    AfterTasks,
    Draw,
    EndFrame,
}
