using Tavlo.Engine.Hosting;
using Tavlo.Engine.Logging;
using Tavlo.Engine.Platform;
using Tavlo.Settings;

namespace Tavlo.Game.Tests;

/// <summary>
/// A headless engine (with its own temporary folders) wired into <see cref="GameRuntime"/> with the
/// default cipher setting; the game's process state is reset before and after.
/// </summary>
public sealed class GameSandbox : IDisposable
{
    public GameSandbox(TavloSettings? settings = null, EngineOptions? options = null)
    {
        GameRuntime.ResetProcessState();
        Host = new HeadlessHost(options: options);
        Directory.CreateDirectory(Folders.Resources);
        Directory.CreateDirectory(Folders.StreamingAssets);
        Settings = settings ?? new TavloSettings();
        GameRuntime.Engine = Host.Engine;
        GameRuntime.Settings = Settings;
        EncryptUtils.configure(Settings);
    }

    public HeadlessHost Host { get; }

    public AppFolders Folders => Host.Folders;

    /// <summary>A scratch folder beside the engine's folders, removed with them.</summary>
    public string Root => Path.GetDirectoryName(Folders.PersistentData)!;

    public TavloSettings Settings { get; }

    public MemoryLogSink Log => Host.LogSink;

    public string PersistentPath(string name) => Path.Combine(Folders.PersistentData, name);

    public void Dispose()
    {
        Host.Dispose();
        GameRuntime.ResetProcessState();
    }
}
