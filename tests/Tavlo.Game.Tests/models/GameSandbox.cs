using Tavlo.Engine.Hosting;
using Tavlo.Engine.Logging;
using Tavlo.Engine.Platform;
using Tavlo.Settings;

namespace Tavlo.Game.Tests;

/// <summary>
/// A headless engine and fresh temp folders wired into <see cref="GameRuntime"/>, with the default
/// cipher setting; everything is put back and deleted on dispose.
/// </summary>
public sealed class GameSandbox : IDisposable
{
    public GameSandbox(TavloSettings? settings = null)
    {
        Root = Directory.CreateTempSubdirectory("tavlo-game-").FullName;
        Folders = AppFolders.ForRoot(Root);
        Directory.CreateDirectory(Folders.Resources);
        Directory.CreateDirectory(Folders.StreamingAssets);
        Host = new HeadlessHost();
        Settings = settings ?? new TavloSettings();
        GameRuntime.Engine = Host.Engine;
        GameRuntime.Folders = Folders;
        GameRuntime.Settings = Settings;
        EncryptUtils.configure(Settings);
    }

    public string Root { get; }

    public AppFolders Folders { get; }

    public HeadlessHost Host { get; }

    public TavloSettings Settings { get; }

    public MemoryLogSink Log => Host.LogSink;

    public string PersistentPath(string name) => Path.Combine(Folders.PersistentData, name);

    public void Dispose()
    {
        Host.Dispose();
        GameRuntime.Engine = null;
        GameRuntime.Settings = new TavloSettings();
        EncryptUtils.configure(GameRuntime.Settings);
        Directory.Delete(Root, recursive: true);
    }
}
