using Tavlo.Engine.Hosting;
using Tavlo.Engine.Logging;
using Tavlo.Engine.Objects;
using Tavlo.Engine.Scenes;

namespace Tavlo.Engine.Tests.Scenes;

public sealed class SceneTests
{
    /// <summary>The keep-one-copy pattern of long-lived scene objects.</summary>
    private sealed class Keeper : Behaviour
    {
        public bool Destroyed { get; private set; }

        protected internal override void Awake()
        {
            if (Engine.Scenes.FindObjectsOfType<Keeper>().Any(k => k != this))
            {
                GameObject.Destroy();
                return;
            }
            GameObject.DontDestroyOnLoad();
        }

        protected internal override void OnDestroy() => Destroyed = true;
    }

    [Fact]
    public void PersistentObjectsSurviveSceneChangesAndASecondCopyRemovesItself()
    {
        using var host = new HeadlessHost();
        var built = new List<Keeper>();
        var scenes = host.Engine.Scenes;
        foreach (var name in new[] { "A", "B" })
        {
            scenes.Register(name, scene =>
            {
                built.Add(scene.CreateObject("Manager").AddComponent<Keeper>());
                scene.CreateObject("Local " + name);
            });
        }

        scenes.Load("A");
        host.Step();
        var first = built[0];
        var localA = scenes.Find("Local A");
        scenes.Load("B");
        host.Step();
        scenes.Load("A");
        host.Step();

        Assert.Equal(3, built.Count);
        Assert.Equal([first], scenes.FindObjectsOfType<Keeper>());
        Assert.False(first.Destroyed);
        Assert.Same(scenes.PersistentScene, first.GameObject.Scene);
        Assert.True(built[1].Destroyed && built[2].Destroyed);
        Assert.True(localA!.IsDestroyed);
        Assert.NotNull(scenes.Find("Local A"));
        Assert.Same(first.GameObject, scenes.Find("Manager"));
    }

    [Fact]
    public void ABackgroundLoadIsDoneOnALaterFrame()
    {
        using var host = new HeadlessHost();
        var scenes = host.Engine.Scenes;
        scenes.Register("Old", s => s.CreateObject("old"));
        scenes.Register("Next", s => s.CreateObject("next"));
        scenes.Load("Old");
        host.Step();
        int completions = 0;

        var op = scenes.LoadAsync("Next");
        op.Completed += _ => completions++;
        host.Step();
        Assert.False(op.IsDone);
        Assert.Equal(0.9f, op.Progress);
        Assert.Equal("Old", scenes.ActiveScene.Name);
        host.Step();

        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal(1, completions);
        Assert.Equal("Next", scenes.ActiveScene.Name);
        Assert.Null(scenes.Find("old"));
    }

    [Fact]
    public void ALoadHeldBackWaitsUntilActivationIsAllowed()
    {
        using var host = new HeadlessHost();
        var scenes = host.Engine.Scenes;
        scenes.Register("Next", s => s.CreateObject("next"));
        var op = scenes.LoadAsync("Next");
        op.AllowSceneActivation = false;
        host.Step(5);
        Assert.False(op.IsDone);
        Assert.Equal(0.9f, op.Progress);

        op.AllowSceneActivation = true;
        host.Step();
        Assert.True(op.IsDone);
        Assert.NotNull(scenes.Find("next"));
    }

    [Fact]
    public void AnUnknownSceneIsAnErrorNotACrash()
    {
        using var host = new HeadlessHost();
        var op = host.Engine.Scenes.LoadAsync("Nowhere");
        host.Step();
        Assert.True(op.IsDone);
        Assert.Equal("Scene 'Nowhere' is not registered", op.Error);
        Assert.True(host.LogSink.Contains(LogLevel.Error, "Scene 'Nowhere' is not registered"));
    }

    [Fact]
    public void AOneStepLoadReplacesAPendingBackgroundLoad()
    {
        using var host = new HeadlessHost();
        var scenes = host.Engine.Scenes;
        var built = new List<string>();
        scenes.Register("Background", _ => built.Add("Background"));
        scenes.Register("Now", _ => built.Add("Now"));
        var background = scenes.LoadAsync("Background");
        host.Step();

        scenes.Load("Now");
        host.Step(5);

        Assert.Equal(["Now"], built);
        Assert.Equal("Now", scenes.ActiveScene.Name);
        Assert.True(background.IsDone);
        Assert.Equal("Load of scene 'Background' replaced by a load of 'Now'", background.Error);
    }

    [Fact]
    public void TheLastOneStepLoadOfAFrameWinsAndTheEarlierIsNeverBuilt()
    {
        using var host = new HeadlessHost();
        var scenes = host.Engine.Scenes;
        var built = new List<string>();
        scenes.Register("First", _ => built.Add("First"));
        scenes.Register("Second", _ => built.Add("Second"));

        scenes.Load("First");
        scenes.Load("Second");
        host.Step(3);

        Assert.Equal(["Second"], built);
        Assert.Equal("Second", scenes.ActiveScene.Name);
    }

    [Fact]
    public void FindingByNamePathTagAndTypeSeesOnlyActiveObjectsUnlessAsked()
    {
        using var host = new HeadlessHost();
        var engine = host.Engine;
        var root = engine.CreateObject("Root");
        var child = engine.CreateObject("Child", root.Transform);
        child.Tag = "Enemy";
        child.AddComponent<Keeperless>();
        var hidden = engine.CreateObject("Hidden", root.Transform);
        hidden.Tag = "Enemy";
        hidden.AddComponent<Keeperless>();
        hidden.SetActive(false);

        Assert.Same(child, engine.Scenes.Find("Root/Child"));
        Assert.Same(child, engine.Scenes.Find("Child"));
        Assert.Null(engine.Scenes.Find("Hidden"));
        Assert.Equal([child], engine.Scenes.FindAllWithTag("Enemy"));
        Assert.Single(engine.Scenes.FindObjectsOfType<Keeperless>());
        Assert.Equal(2, engine.Scenes.FindObjectsOfType<Keeperless>(includeInactive: true).Count);
    }

    [Fact]
    public void TemplatesBuildAFreshTreeUnderTheGivenParent()
    {
        using var host = new HeadlessHost();
        var engine = host.Engine;
        var template = new Template("Popup", (scene, parent) =>
        {
            var go = scene.CreateObject("Popup", parent);
            scene.CreateObject("Content", go.Transform);
            return go;
        });
        engine.Templates.Register("_Prefabs/Popup", template);
        var canvas = engine.CreateObject("Canvas");

        var a = engine.Instantiate(engine.Templates.Find("_Prefabs/Popup")!, canvas.Transform);
        var b = engine.Instantiate(template, canvas.Transform);

        Assert.NotSame(a, b);
        Assert.Equal(2, canvas.Transform.ChildCount);
        Assert.NotNull(b.Transform.Find("Content"));
        Assert.Null(engine.Templates.Find("_Prefabs/Missing"));
    }

    private sealed class Keeperless : Behaviour;

    [Fact]
    public void RootsThatLeaveAndComeBackKeepOneEntryInOrder()
    {
        using var host = new HeadlessHost();
        var scene = host.Engine.Scenes.ActiveScene;
        var roots = Enumerable.Range(0, 5).Select(i => scene.CreateObject("R" + i)).ToArray();
        var holder = scene.CreateObject("Holder");

        roots[1].Destroy();
        roots[3].Destroy();
        host.Step();
        roots[2].Transform.SetParent(holder.Transform, worldPositionStays: false);
        roots[2].Transform.SetParent(null, worldPositionStays: false);

        Assert.Equal(["R0", "R4", "Holder", "R2"], scene.RootObjects.Select(r => r.Name));
    }
}
