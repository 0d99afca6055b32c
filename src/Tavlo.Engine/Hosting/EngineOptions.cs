using Tavlo.Engine.Logging;

namespace Tavlo.Engine.Hosting;

/// <summary>What an engine is built from. Services and devices are added as the engine grows.</summary>
public sealed record EngineOptions
{
    public Log Log { get; init; } = new();

    public float MaxDeltaTime { get; init; } = 0.5f;
}
