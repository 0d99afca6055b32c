using System.Diagnostics;
using System.Numerics;
using Tavlo.Engine.Audio;
using Tavlo.Engine.Graphics;
using Tavlo.Engine.Input;
using Tavlo.Engine.Logging;
using Tavlo.Engine.Platform;

namespace Tavlo.Engine.Hosting;

/// <summary>
/// Drives an engine without a window: fixed time steps, a frame cap on every wait, never sleeping.
/// Tests build their scene, then step frames and inject input. Unless the options bring their own,
/// the host gives the engine a fresh temporary data folder (deleted on dispose unless
/// <see cref="KeepDataFolder"/>), a <see cref="ManualClock"/> at <see cref="ClockStart"/>, a random
/// source seeded with <paramref name="randomSeed"/> and a settable network reachability.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public static readonly DateTime ClockStart = new(2025, 4, 1, 12, 0, 0, DateTimeKind.Local);

    private readonly string? _temporaryRoot;

    public HeadlessHost(float timeStep = 1f / 60f, EngineOptions? options = null, int randomSeed = 1)
    {
        TimeStep = timeStep;
        LogSink = new MemoryLogSink();
        var log = options?.Log ?? new Log();
        log.AddSink(LogSink);
        options ??= new EngineOptions();
        InputDevice = options.InputDevice as SimulatedInputDevice ?? new SimulatedInputDevice();
        Clock = options.Clock as ManualClock ?? new ManualClock(ClockStart);
        Network = options.Network as ManualNetworkReachability ?? new ManualNetworkReachability();
        var folders = options.Folders;
        if (folders is null)
        {
            _temporaryRoot = Path.Combine(Path.GetTempPath(), "tavlo-host-" + Guid.NewGuid().ToString("N"));
            folders = AppFolders.ForRoot(_temporaryRoot);
        }
        Engine = new GameEngine(options with
        {
            Log = log,
            InputDevice = options.InputDevice ?? InputDevice,
            Graphics = options.Graphics ?? new NullGraphicsDevice(),
            Folders = folders,
            Clock = options.Clock ?? Clock,
            Random = options.Random ?? new SystemRandomSource(randomSeed),
            Network = options.Network ?? Network,
        });
    }

    public GameEngine Engine { get; }

    /// <summary>Every line the engine logged.</summary>
    public MemoryLogSink LogSink { get; }

    /// <summary>The headless sound device, or null when the options brought another one.</summary>
    public NullAudioDevice? Audio => Engine.Audio as NullAudioDevice;

    public float TimeStep { get; set; }

    /// <summary>The settable clock (unused when the options brought another clock).</summary>
    public ManualClock Clock { get; }

    /// <summary>The settable reachability (unused when the options brought another one).</summary>
    public ManualNetworkReachability Network { get; }

    /// <summary>Leaves the temporary data folder on disk after dispose, to look at what a test wrote.</summary>
    public bool KeepDataFolder { get; set; }

    public AppFolders Folders => Engine.Folders;

    /// <summary>The scripted input device (unused when the options brought another device).</summary>
    public SimulatedInputDevice InputDevice { get; }

    /// <summary>The headless graphics device, or null when the options brought another one.</summary>
    public NullGraphicsDevice? Graphics => Engine.Graphics as NullGraphicsDevice;

    /// <summary>A quick click at (x, y) in reference pixels (press and release before one poll); steps the two frames it takes.</summary>
    public void Tap(float x, float y)
    {
        InputDevice.Click(new Vector2(x, y));
        Step(2);
    }

    /// <summary>Queues a press of finger <paramref name="fingerId"/>; seen on the next stepped frame.</summary>
    public void PointerDown(float x, float y, int fingerId = 0) => InputDevice.PointerDown(new Vector2(x, y), fingerId);

    public void PointerMove(float x, float y, int fingerId = 0) => InputDevice.PointerMove(new Vector2(x, y), fingerId);

    public void PointerUp(int fingerId = 0) => InputDevice.PointerUp(fingerId);

    /// <summary>Types text and steps one frame.</summary>
    public void Type(string text)
    {
        InputDevice.Type(text);
        Step();
    }

    /// <summary>Presses and releases a key; steps both frames.</summary>
    public void Press(Key key)
    {
        InputDevice.Press(key);
        Step(2);
    }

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

    /// <summary>
    /// For background work (HTTP fetches, file opens): steps fixed frames until <paramref name="condition"/>
    /// holds, letting up to a millisecond of real time pass between frames so that the work can finish.
    /// Returns the frames taken; fails after <paramref name="limit"/> (60 s by default: a loaded machine
    /// may starve the work for seconds) of real time.
    /// </summary>
    public int StepUntilBackground(Func<bool> condition, TimeSpan? limit = null)
    {
        var allowed = limit ?? TimeSpan.FromSeconds(60);
        // A monotonic clock: a wall-clock step (time sync) must not cut the wait short or stretch it.
        var waited = Stopwatch.StartNew();
        for (int frames = 0; ; frames++)
        {
            if (condition())
                return frames;
            if (waited.Elapsed > allowed)
                throw new TimeoutException($"Background work not done within {allowed} ({frames} frames)");
            Engine.Step(TimeStep);
            Thread.Sleep(1);
        }
    }

    public void Dispose()
    {
        Engine.Shutdown();
        if (_temporaryRoot is null || KeepDataFolder)
            return;
        try
        {
            Directory.Delete(_temporaryRoot, recursive: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Warning($"Could not delete the test data folder {_temporaryRoot}: {ex.Message}");
        }
    }
}
