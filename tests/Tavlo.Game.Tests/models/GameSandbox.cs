using Tavlo.Engine.Hosting;
using Tavlo.Engine.Logging;
using Tavlo.Engine.Net;
using Tavlo.Engine.Platform;
using Tavlo.Settings;

namespace Tavlo.Game.Tests;

/// <summary>
/// A headless engine, a polled fetch service and fresh temp folders wired into <see cref="GameRuntime"/>
/// with the default cipher setting; the game's process state is reset before and after.
/// </summary>
public sealed class GameSandbox : IDisposable
{
    public GameSandbox(TavloSettings? settings = null)
    {
        GameRuntime.ResetProcessState();
        Root = Directory.CreateTempSubdirectory("tavlo-game-").FullName;
        Folders = AppFolders.ForRoot(Root);
        Directory.CreateDirectory(Folders.Resources);
        Directory.CreateDirectory(Folders.StreamingAssets);
        Host = new HeadlessHost();
        Http = new HttpFetcher(Host.Engine.Log);
        Host.Engine.AddSystem(new FetchPolling(Http));
        Settings = settings ?? new TavloSettings();
        GameRuntime.Engine = Host.Engine;
        GameRuntime.Folders = Folders;
        GameRuntime.Settings = Settings;
        GameRuntime.Http = Http;
        EncryptUtils.configure(Settings);
    }

    public string Root { get; }

    public AppFolders Folders { get; }

    public HeadlessHost Host { get; }

    public HttpFetcher Http { get; }

    public TavloSettings Settings { get; }

    public MemoryLogSink Log => Host.LogSink;

    public string PersistentPath(string name) => Path.Combine(Folders.PersistentData, name);

    public void Dispose()
    {
        Host.Dispose();
        Http.Dispose();
        GameRuntime.ResetProcessState();
        Directory.Delete(Root, recursive: true);
    }

    private sealed class FetchPolling(HttpFetcher http) : IFrameSystem
    {
        public FramePhase Phase => FramePhase.BeginFrame;

        public void Run(GameEngine engine) => http.Poll();
    }
}
