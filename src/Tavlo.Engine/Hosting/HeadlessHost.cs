using Tavlo.Engine.Logging;

namespace Tavlo.Engine.Hosting;

/// <summary>
/// Drives an engine without a window: fixed time steps, a frame cap on every wait, never sleeping.
/// Tests build their scene, then step frames and inject input.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(float timeStep = 1f / 60f, EngineOptions? options = null)
    {
        TimeStep = timeStep;
        LogSink = new MemoryLogSink();
        var log = options?.Log ?? new Log();
        log.AddSink(LogSink);
        Engine = new GameEngine((options ?? new EngineOptions()) with { Log = log });
    }

    public GameEngine Engine { get; }

    /// <summary>Every line the engine logged.</summary>
    public MemoryLogSink LogSink { get; }

    public float TimeStep { get; set; }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
            Engine.Step(TimeStep);
    }

    /// <summary>Steps frames of <paramref name="seconds"/> of unscaled time in total.</summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / TimeStep - 1e-4f));

    /// <summary>Steps until <paramref name="condition"/> holds; returns the frames taken. Fails after <paramref name="maxFrames"/>.</summary>
    public int StepUntil(Func<bool> condition, int maxFrames = 6000)
    {
        for (int frames = 0; frames < maxFrames; frames++)
        {
            if (condition())
                return frames;
            Engine.Step(TimeStep);
        }
        if (condition())
            return maxFrames;
        throw new TimeoutException($"Condition not met within {maxFrames} frames");
    }

    public void Dispose() => Engine.Shutdown();
}
