using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Tavlo.Engine.Hosting;
using Tavlo.Engine.Platform;
using Tavlo.Game;

namespace Tavlo.Benchmarks;

/// <summary>
/// The frame that builds the servant list: the scene "ListServant" loaded in one step and its first
/// frame stepped (creation of the layout, the 32 rows and their 159 icons, the popups), for a player
/// owning 40 servants, on a headless engine over the built content. <see cref="FirstVisit"/> opens
/// the icon archive afresh before each frame (outside the measure, as loading opens it), so every
/// icon is read and decoded as on the first visit of a run; <see cref="LaterVisit"/> finds the
/// icons already decoded.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 15)]
public class ListServantBenchmarks
{
    private const string IconArchive = "servanticon";

    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        string content = BuiltContent.Find();
        GameRuntime.ResetProcessState();
        string data = Directory.CreateTempSubdirectory("tavlo-bench-list-").FullName;
        _host = new HeadlessHost(options: new EngineOptions
        {
            Folders = new AppFolders(data, Path.Combine(content, "StreamingAssets"), Path.Combine(content, "Resources")),
        });
        GameSetup.register(_host.Engine);
        var store = ServerDataManager.getInstance()!;
        store.init();
        _host.StepUntilBackground(() => store.IsOK || store.IsFail);
        store.setValidate();
        CommonData.IsEndTutorial = true;
        AppModel.getInstance()!.init();
        ServantModel.getInstance()!.init();
        var player = PlayerModel.getInstance()!;
        player.init();
        player.setName("ベンチ");
        player.setGender(PlayerModel.Gender.FEMALE);
        foreach (int id in ServantModel.getInstance()!.getListServantId().Where((_, i) => i % 4 == 0).Take(40))
            player.getServant(id, true);
        player.resetLevelUp();
        SceneUtils.LastSceneName = SceneName.MAP;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        GameRuntime.ResetProcessState();
    }

    [IterationSetup(Target = nameof(FirstVisit))]
    public void ForgetIcons()
    {
        ServerDataManager.getInstance()!.unloadAssetBundle(IconArchive);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // Opened again, as loading leaves it open: the frame then pays for the decoding alone.
        ServantModel.getInstance()!.getServantIconSprite(-1);
    }

    [Benchmark]
    public int FirstVisit() => buildFrame();

    [Benchmark(Baseline = true)]
    public int LaterVisit() => buildFrame();

    private int buildFrame()
    {
        _host.Engine.Scenes.Load(SceneName.LIST_SERVANT);
        _host.Step();
        return ListServantScene.Instance!.m_Content!.ChildCount;
    }
}
