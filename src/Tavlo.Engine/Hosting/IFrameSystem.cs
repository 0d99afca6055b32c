namespace Tavlo.Engine.Hosting;

/// <summary>A service that takes part in every frame at one phase, in ascending <see cref="Order"/>.</summary>
public interface IFrameSystem
{
    FramePhase Phase { get; }

    int Order => 0;

    void Run(GameEngine engine);

    /// <summary>Releases what the system holds (native resources, workers) when the engine shuts down.</summary>
    void Shutdown()
    {
    }
}
