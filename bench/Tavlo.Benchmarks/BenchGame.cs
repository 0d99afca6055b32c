using Tavlo.Engine.Hosting;
using Tavlo.Engine.Platform;
using Tavlo.Game;
using Tavlo.Settings;

namespace Tavlo.Benchmarks;

/// <summary>
/// The whole game registered on a headless engine as the program starts it: the built content's
/// resources, the caller's data folder and configuration; disposing it puts the process state back.
/// </summary>
internal sealed class BenchGame : IDisposable
{
    public const float FrameStep = 1f / 60f;

    public BenchGame(string dataFolder, string streamingAssets, TavloSettings settings, EngineOptions? options = null)
    {
        GameRuntime.ResetProcessState();
        Host = new HeadlessHost(FrameStep, options);
        GameRuntime.Engine = Host.Engine;
        GameRuntime.Settings = settings;
        GameRuntime.Folders = new AppFolders(dataFolder, streamingAssets, Path.Combine(BuiltContent.Find(), "Resources"));
        EncryptUtils.configure(settings);
        GameSetup.register(Host.Engine);
    }

    /// <summary>On the built content's own configuration and the default settings.</summary>
    public static BenchGame OnBuiltContent(string dataFolder, EngineOptions? options = null)
        => new(dataFolder, Path.Combine(BuiltContent.Find(), "StreamingAssets"), TavloSettings.Load(), options);

    public HeadlessHost Host { get; }

    public GameEngine Engine => Host.Engine;

    public void Dispose()
    {
        Host.Dispose();
        GameRuntime.ResetProcessState();
    }
}
