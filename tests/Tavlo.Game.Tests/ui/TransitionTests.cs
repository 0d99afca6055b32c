/*
 * Measures scene transitions frame by frame: how long the cover fades and holds, when the scene
 * switches and when the callback runs. The timing tests start a transition through SceneUtils and
 * let Record step the world until the cover is gone, then pick the first frame that meets a
 * condition as the boundary of a phase. Other tests check the immediate switch at duration zero,
 * the last scene name, the timer resets and the cover colour. CoverAlpha reports -1 when there is
 * no cover, which Record uses as its end signal.
 */
using System.Numerics;
using Tavlo.Engine.Graphics;
using Tavlo.Engine.Objects;
using Tavlo.Engine.UI;

namespace Tavlo.Game.Tests;

/// <summary>
/// Sharing the collection keeps these tests from running beside others that use the same statics,
/// such as SceneUtils.LastSceneName and ServerDataManager.s_TimeRefreshMemory.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class TransitionTests
{
    private const float Step = 0.01f;
    /// <summary>
    /// Tolerance in seconds for a phase boundary, three and a half frames of Step, because a
    /// boundary is seen at a whole frame.
    /// </summary>
    private const double Slack = 0.035;

    /// <summary>
    /// A duration of 0.5 gives one second in all, split into four parts of 0.25: fade in, opaque
    /// pause, pause after the switch, fade out.
    /// </summary>
    [Fact]
    public void CurrentStyleSpendsAQuarterOfTwiceTheDurationInEachPhase()
    {
        using var world = new GameWorld(Step, plainScenes: true);
        world.Open(SceneName.START);
        var callbacks = new List<(double time, string scene, bool coverShown)>();
        double start = world.Engine.Time.Time;

        SceneUtils.loadScene(SceneName.LIST_SERVANT, 0.5f, () => callbacks.Add((world.Engine.Time.Time, world.ActiveScene, CoverAlpha(world) > 0)));
        // Before any step has run, the cover is already the topmost hit at the screen's centre, so
        // it takes input from the moment of the call.
        Assert.Same(world.Engine.Scenes.FindObjectOfType<SceneReplaceView>()!.GetComponent<Image>(), world.Engine.UI.RaycastTop(new Vector2(540, 960)));
        var timeline = Record(world);

        double opaque = timeline.First(f => f.alpha >= 1).time - start;
        double switched = timeline.First(f => f.scene == SceneName.LIST_SERVANT).time - start;
        // The scene condition is needed because alpha is also below 1 during the fade in, before
        // the switch.
        double fading = timeline.First(f => f.scene == SceneName.LIST_SERVANT && f.alpha < 1).time - start;
        double gone = timeline.First(f => f.alpha < 0).time - start;
        Assert.InRange(opaque, 0.25 - Slack, 0.25 + Slack);
        // The alphas before the opaque frame must equal their own sorted copy, so the cover never
        // gets lighter while fading in.
        Assert.True(timeline.Where(f => f.time - start < opaque).Select(f => f.alpha).SequenceEqual(timeline.Where(f => f.time - start < opaque).Select(f => f.alpha).Order()));
        // The background load switches the scene in a couple of frames after the opaque pause.
        Assert.InRange(switched - opaque, 0.25, 0.25 + 3 * Step + Slack);
        Assert.InRange(fading - switched, 0.25 - Slack, 0.25 + Slack);
        Assert.InRange(gone - fading, 0.25 - Slack, 0.25 + Slack);

        var callback = Assert.Single(callbacks);
        Assert.Equal(SceneName.LIST_SERVANT, callback.scene);
        // The callback belongs to the end of the fade out, at most two frames before the first
        // frame without a cover.
        Assert.InRange(callback.time - start, gone - 2 * Step, gone);
        Assert.Equal(SceneName.START, SceneUtils.LastSceneName);
    }

    /// <summary>
    /// With a duration of 0.5 each fade takes 0.25 and there is no pause between them: the switch
    /// follows the opaque frame by one step, accepted from 0.005 to 0.02 seconds.
    /// </summary>
    [Fact]
    public void OlderStyleFadesHalfTheDurationEachWayAroundAOneStepLoad()
    {
        using var world = new GameWorld(Step, plainScenes: true);
        world.Open(SceneName.START);
        int callbacks = 0;
        double start = world.Engine.Time.Time;

        SceneUtils.loadSceneOld(SceneName.LIST_SERVANT, 0.5f, () => callbacks++);
        var timeline = Record(world);

        double opaque = timeline.First(f => f.alpha >= 1).time - start;
        double switched = timeline.First(f => f.scene == SceneName.LIST_SERVANT).time - start;
        double gone = timeline.First(f => f.alpha < 0).time - start;
        Assert.InRange(opaque, 0.25 - Slack, 0.25 + Slack);
        Assert.InRange(switched - opaque, Step / 2, 2 * Step);
        Assert.InRange(gone - switched, 0.25 - Slack, 0.25 + Slack);
        Assert.Equal(1, callbacks);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void DurationZeroSwitchesAtOnceWithoutCoverOrCallback(bool oldStyle, bool colourForm)
    {
        using var world = new GameWorld(Step, plainScenes: true);
        world.Open(SceneName.START);
        // A marker value: the immediate switch must leave the last scene name untouched, unlike a
        // faded one.
        SceneUtils.LastSceneName = "Earlier";
        bool called = false;
        Action callback = () => called = true;

        switch (oldStyle, colourForm)
        {
            case (false, false): SceneUtils.loadScene(SceneName.LIST_SERVANT, 0, callback); break;
            case (false, true): SceneUtils.loadScene(SceneName.LIST_SERVANT, Color.White, 0, callback); break;
            case (true, false): SceneUtils.loadSceneOld(SceneName.LIST_SERVANT, 0, callback); break;
            case (true, true): SceneUtils.loadSceneOld(SceneName.LIST_SERVANT, Color.White, 0, callback); break;
        }
        // Checked before the first step, so a cover that lived for just one frame would be
        // noticed.
        Assert.Null(world.Engine.Scenes.FindObjectOfType<SceneReplaceView>());
        world.Host.Step();
        Assert.Equal(SceneName.LIST_SERVANT, world.ActiveScene);
        // One more second gives a delayed callback or cover time to appear before both are ruled
        // out.
        world.Host.StepSeconds(1);

        Assert.False(called);
        Assert.Null(world.Engine.Scenes.FindObjectOfType<SceneReplaceView>());
        Assert.Equal("Earlier", SceneUtils.LastSceneName);
    }

    [Fact]
    public void TheListSceneReadsMapAsTheSceneItCameFrom()
    {
        using var world = new GameWorld(Step, plainScenes: true);
        string? seen = null;
        // The name is read while the list scene is being opened, so LastSceneName must be set
        // before the switch and not after the transition. If the callback never ran, seen would
        // stay null and the test would fail.
        world.Plain(SceneName.LIST_SERVANT, _ => seen = SceneUtils.LastSceneName);
        world.Open(SceneName.MAP);

        SceneUtils.loadScene(SceneName.LIST_SERVANT, 0.5f, null);
        world.Host.StepUntil(() => world.ActiveScene == SceneName.LIST_SERVANT, maxFrames: 200);

        Assert.Equal(SceneName.MAP, seen);
    }

    /// <summary>
    /// The forms without a colour reset the timers and use a black cover; the forms with one leave
    /// the timers alone and use the given colour. Both styles must agree on this.
    /// </summary>
    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, true)]
    [InlineData(false, true, false)]
    [InlineData(true, true, false)]
    public void ShortFormsRestartTheTimersAndColourFormsTintTheCover(bool oldStyle, bool colourForm, bool resets)
    {
        using var world = new GameWorld(Step, plainScenes: true);
        world.Open(SceneName.START);
        var controller = world.Attach("Ending", new TimeOutProbe());
        ServerDataManager.s_TimeRefreshMemory = 7;

        switch (oldStyle, colourForm)
        {
            case (false, false): SceneUtils.loadScene(SceneName.MAP, 0.5f, null); break;
            case (false, true): SceneUtils.loadScene(SceneName.MAP, Color.White, 0.5f, null); break;
            case (true, false): SceneUtils.loadSceneOld(SceneName.MAP, 0.5f, null); break;
            case (true, true): SceneUtils.loadSceneOld(SceneName.MAP, Color.White, 0.5f, null); break;
        }

        // No step has run since the call, so the resets must happen inside it. The 7 set above
        // tells an untouched value from a reset one.
        Assert.Equal(resets ? 0 : 7, ServerDataManager.s_TimeRefreshMemory);
        Assert.Equal(resets ? 1 : 0, controller.resets);
        var cover = world.Engine.Scenes.FindObjectOfType<SceneReplaceView>()!.GetComponent<Image>()!;
        Assert.Equal(colourForm ? Color.White : Color.Black, cover.Color);
    }

    [Fact]
    public void FadeImageStartsFromTheCurrentOpacity()
    {
        using var world = new GameWorld(Step, plainScenes: true);
        world.Open(SceneName.START);
        var owner = world.Attach("Group", new CanvasGroup { Alpha = 0.5f });
        var task = owner.StartTask(SceneUtils.fadeImage(owner, 1, 0, 1));

        int frames = world.Host.StepUntil(() => !task.IsRunning, maxFrames: 200);

        // About 50 frames of 0.01 seconds are half a second: starting at alpha 0.5, just half of a
        // one-second fade is left.
        Assert.InRange(frames, 49, 52);
        Assert.Equal(1f, owner.Alpha);
    }

    /// <summary>Steps until no cover is left; alpha −1 marks frames without a cover.</summary>
    private static List<(double time, string scene, float alpha)> Record(GameWorld world)
    {
        var frames = new List<(double, string, float)>();
        // The limit of 400 frames is four seconds at Step, well above the one second of the
        // longest transition recorded here, so a stuck cover fails instead of looping forever.
        for (int i = 0; i < 400; i++)
        {
            world.Host.Step();
            float alpha = CoverAlpha(world);
            frames.Add((world.Engine.Time.Time, world.ActiveScene, alpha));
            // The frame is added before this check, so the list ends with the -1 entry that the
            // callers search for.
            if (alpha < 0)
                return frames;
        }
        throw new TimeoutException("The cover never went away");
    }

    /// <summary>
    /// A missing view, or a view without a CanvasGroup, gives -1. A real alpha of 0 therefore still
    /// counts as a cover being present.
    /// </summary>
    private static float CoverAlpha(GameWorld world)
        => world.Engine.Scenes.FindObjectOfType<SceneReplaceView>()?.GetComponent<CanvasGroup>()?.Alpha ?? -1;

    private sealed class TimeOutProbe : Behaviour, IEventTimeOut
    {
        public int resets;

        public void resetTimeOut() => resets++;
    }
}
