using Tavlo.Engine.Hosting;
using Tavlo.Engine.Platform;
using Tavlo.Engine.UI;
using Tavlo.Settings;

namespace Tavlo.Game.Tests;

/// <summary>
/// One run of the game on a device: a headless engine whose data live in <paramref name="deviceRoot"/>
/// (so that a second run on the same root is the same device after a restart), a settable clock, the
/// whole game registered (the title places the event-ending controller), the built configuration and
/// ending texts, and the settings pointed at a content server.
/// </summary>
public sealed class EndingWorld : IDisposable
{
    public const float TIME_STEP = 0.1f;

    /// <summary>Before the event's own end, so that only the server's status decides.</summary>
    public static readonly DateTime DuringEvent = new(2020, 3, 1, 12, 0, 0);

    public EndingWorld(string serverUrl, string deviceRoot, DateTime clock)
    {
        GameRuntime.ResetProcessState();
        Clock = new ManualClock(clock);
        Host = new HeadlessHost(TIME_STEP, new EngineOptions { Folders = AppFolders.ForRoot(deviceRoot), Clock = Clock });
        string configs = Path.Combine(Host.Folders.Resources, "_Configs");
        Directory.CreateDirectory(configs);
        foreach (string file in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Resources", "_Configs")))
            File.Copy(file, Path.Combine(configs, Path.GetFileName(file)), overwrite: true);
        Directory.CreateDirectory(Host.Folders.StreamingAssets);

        Settings = new TavloSettings().With(contentServer: serverUrl);
        GameRuntime.Engine = Host.Engine;
        GameRuntime.Settings = Settings;
        EncryptUtils.configure(Settings);
        GameSetup.register(Engine);
        // The play scene here only has to be one the controller watches; the real map would send a
        // player without a Master on to the entry.
        Engine.Scenes.Register(SceneName.MAP, GameSceneCommon.addGameManager);
    }

    public HeadlessHost Host { get; }

    public GameEngine Engine => Host.Engine;

    public ManualClock Clock { get; }

    public TavloSettings Settings { get; }

    public GameEndingManager Manager => GameEndingManager.Instance ?? throw new InvalidOperationException("No live event-ending controller");

    public string ActiveScene => Engine.Scenes.ActiveScene.Name;

    public void Open(string sceneName)
    {
        Engine.Scenes.Load(sceneName);
        Host.Step();
    }

    /// <summary>Starts the run at the title, as the program does, and lets the models be initialised.</summary>
    public void StartAtTitle(bool tutorialFinished)
    {
        Engine.Preferences.SetInt(CommonData.KEY_END_TUTORIAL, tutorialFinished ? 1 : 0);
        Open(SceneName.START);
        AppModel.getInstance()!.init();
    }

    /// <summary>Steps until the controller's next status check has set its clock (the clock is moved on a minute first).</summary>
    public void AwaitCheck()
    {
        Clock.Advance(TimeSpan.FromMinutes(1));
        var expected = Clock.Now;
        Host.StepUntilBackground(() => Manager.CurrentTime == expected, TimeSpan.FromSeconds(30));
    }

    /// <summary>Steps until the controller's first status check, which runs at its start, has set its clock.</summary>
    public void AwaitFirstCheck()
        => Host.StepUntilBackground(() => Manager.CurrentTime != default);

    /// <summary>Steps until a scene change to <paramref name="sceneName"/> has finished, its cover gone.</summary>
    public void AwaitScene(string sceneName)
        => Host.StepUntil(() => ActiveScene == sceneName && Engine.Scenes.FindObjectOfType<SceneReplaceView>() is null, maxFrames: 200);

    public InfoPopup? OpenMessageBox() => Engine.Scenes.FindObjectOfType<InfoPopup>();

    public bool Shown(Tavlo.Engine.Objects.GameObject? panel) => panel is { ActiveSelf: true };

    public void Dispose()
    {
        Host.Dispose();
        GameRuntime.ResetProcessState();
    }
}
