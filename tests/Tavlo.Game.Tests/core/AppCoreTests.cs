using System.Globalization;
using Tavlo.Engine.Logging;
using Tavlo.Engine.Objects;
using Tavlo.Engine.UI;

namespace Tavlo.Game.Tests;

[Collection(GameStaticsCollection.Name)]
public sealed class AppCoreTests
{
    private const string Guarded = "Guarded";

    [Fact]
    public void SingletonIsCreatedOnceOnAPersistentObjectAndAnswersNullAfterQuit()
    {
        using var world = new GameWorld(plainScenes: true);
        world.Open(SceneName.START);

        var first = AppModel.getInstance();
        Assert.NotNull(first);
        Assert.Same(first, AppModel.getInstance());
        Assert.Equal("(singleton) AppModel", first.GameObject.Name);
        Assert.True(first.GameObject.Scene!.IsPersistent);
        world.Open(SceneName.LIST_SERVANT);
        Assert.Same(first, AppModel.getInstance());

        world.Engine.Shutdown();
        Assert.Null(AppModel.getInstance());
        Assert.True(world.Log.Contains(LogLevel.Warning, "[Singleton] Instance 'AppModel' already destroyed on application quit. Won't create again - returning null."));
    }

    [Fact]
    public void SingletonUsesAnInstanceFoundInTheSceneAndReportsDuplicates()
    {
        using var world = new GameWorld(plainScenes: true);
        world.Open(SceneName.START);
        var placed = world.Attach("PlacedModel", new AppModel());

        Assert.Same(placed, AppModel.getInstance());
        Assert.True(world.Log.Contains(LogLevel.Info, "[Singleton] Using instance already created: PlacedModel"));
        Assert.False(placed.GameObject.Scene!.IsPersistent);

        GameRuntime.ResetProcessState();
        GameRuntime.Engine = world.Engine;
        world.Attach("SecondModel", new AppModel());
        Assert.Same(placed, AppModel.getInstance());
        Assert.True(world.Log.Contains(LogLevel.Error, "[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopening the scene might fix it."));
    }

    [Fact]
    public void SceneOpenedWithoutStartUpGoesThroughLoadingAndComesBack()
    {
        using var world = new GameWorld(plainScenes: true);
        world.Plain(SceneName.LOADING, scene => scene.CreateObject("LoadingStandIn").AddComponent(new LoadingStandIn()));
        world.Plain(Guarded, scene => scene.CreateObject("GuardedScene").AddComponent(new BaseScene()));

        world.Open(Guarded);
        world.Host.Step();
        Assert.Equal(SceneName.LOADING, world.ActiveScene);
        Assert.Equal(Guarded, LoadingScene.sNextScene);

        world.Host.StepUntil(() => world.ActiveScene == Guarded, maxFrames: 120);
        world.Host.StepSeconds(1);
        Assert.Equal(Guarded, world.ActiveScene);
        Assert.True(AppModel.getInstance()!.IsOK);
        Assert.Empty(world.Errors);
    }

    [Theory]
    [InlineData("")]
    [InlineData("ja-JP")]
    [InlineData("th-TH")]
    [InlineData("ar-SA")]
    public void ScreenShotNameUsesTheTwelveHourClockWhateverTheCulture(string culture)
    {
        using var world = new GameWorld();
        var saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            world.Host.Clock.Now = new DateTime(2025, 4, 1, 1, 5, 9);
            string morning = CommonData.ScreenShotName();
            world.Host.Clock.Now = new DateTime(2025, 4, 1, 13, 5, 9);
            string afternoon = CommonData.ScreenShotName();

            Assert.Equal("TAVLO_2025_04_01_01_05_09.png", morning);
            Assert.Equal(morning, afternoon);
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void GameManagerMirrorsTheTimeScaleOnceAndALaterCopyDestroysItself()
    {
        using var world = new GameWorld(plainScenes: true);
        world.Open(SceneName.START);
        var first = GameManager.getInstance();
        Assert.NotNull(first);

        first.mScaleTime = 0.5f;
        Assert.Equal(1f, world.Engine.Time.TimeScale);
        world.Host.Step();
        Assert.Equal(0.5f, world.Engine.Time.TimeScale);
        world.Engine.Time.TimeScale = 2f;
        world.Host.Step();
        Assert.Equal(2f, world.Engine.Time.TimeScale);

        world.Open(SceneName.LIST_SERVANT);
        world.Host.Step();
        Assert.Same(first, GameManager.getInstance());
        Assert.False(first.IsDestroyed);
        Assert.Equal(0.5f, first.mScaleTime);
        Assert.Single(world.Engine.Scenes.FindObjectsOfType<GameManager>());
    }

    [Theory]
    [InlineData(0f, 1f, 1)]
    [InlineData(0.5f, 1f, 30)]
    [InlineData(0.5f, 0.5f, 60)]
    public void RunActionWaitsScaledSecondsAndRunsOnce(float delay, float timeScale, int expectedFrames)
    {
        using var world = new GameWorld(plainScenes: true);
        world.Open(SceneName.START);
        world.Engine.Time.TimeScale = timeScale;
        world.Host.Step();
        var owner = world.Attach("Owner", new Probe());
        int runs = 0;
        owner.StartTask(BaseUtils.RunAction(delay, () => runs++));
        Assert.Equal(0, runs);

        int frames = world.Host.StepUntil(() => runs > 0, maxFrames: 200);
        world.Host.StepSeconds(1);

        Assert.InRange(frames, expectedFrames, expectedFrames + 1);
        Assert.Equal(1, runs);
    }

    [Fact]
    public void RunActionOfADestroyedObjectNeverRuns()
    {
        using var world = new GameWorld(plainScenes: true);
        world.Open(SceneName.START);
        var owner = world.Attach("Owner", new Probe());
        bool ran = false;
        owner.StartTask(BaseUtils.RunAction(0.2f, () => ran = true));
        world.Host.Step();
        owner.GameObject.Destroy();
        world.Host.StepSeconds(1);
        Assert.False(ran);
    }

    [Fact]
    public void EveryNamedSceneIsRegisteredAndEveryPlaceholderShowsItsName()
    {
        using var world = new GameWorld();
        // Guarded placeholders would otherwise leave for loading.
        AppModel.getInstance()!.init();
        Assert.All(SceneName.ALL, name => Assert.True(world.Engine.Scenes.IsRegistered(name), name));
        var placeholders = SceneName.ALL.Where(name => GameSetup.SCENE_BUILDERS[name] == PlaceholderSceneLayout.build).ToList();
        foreach (string name in placeholders)
        {
            world.Open(name);
            Assert.Equal(name, world.ActiveScene);
            var labels = world.Engine.Scenes.FindObjectsOfType<Text>().Select(t => t.Value).ToList();
            Assert.Contains(PlaceholderSceneLayout.titleOf(name), labels);
            Assert.Contains(name, labels);
        }
        world.Host.Step();
        Assert.Empty(world.Errors);
    }

    private sealed class Probe : Behaviour;

    private sealed class LoadingStandIn : Behaviour
    {
        protected override void Start()
        {
            AppModel.getInstance()!.init();
            SceneUtils.loadSceneOld(LoadingScene.sNextScene, 0.5f, null);
        }
    }
}
