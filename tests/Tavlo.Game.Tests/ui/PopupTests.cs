/*
 * Tests three layers of the popup code in a simulated world stepped at 0.01 s a frame. PopupFx
 * fades a panel and zooms its content, InfoPopup builds a message box on top of it, and OTButton
 * adds press sounds to a button. Many tests revolve around a callback given on showing, which runs
 * once when the popup goes away by hiding, closing or the unloading of its scene, but not at
 * shutdown. Timing matters throughout: waits of 0.6 s let an opening finish, and shorter ones
 * catch a panel midway.
 */
using System.Numerics;
using Tavlo.Engine.Audio;
using Tavlo.Engine.Logging;
using Tavlo.Engine.Objects;
using Tavlo.Engine.UI;

namespace Tavlo.Game.Tests;

[Collection(GameStaticsCollection.Name)]
public sealed class PopupTests
{
    private const float Step = 0.01f;

    /// <summary>
    /// Stands in for the tutorial page and counts how often a popup resets it.
    /// </summary>
    private sealed class PageView : Behaviour, ITutorialPageView
    {
        public int resets;

        public void resetCurrentIndex() => resets++;
    }

    /// <summary>A hidden panel with a content child, fading out slowly enough to be caught while hiding.</summary>
    private static (PopupFx fx, GameObject content, CanvasGroup group) Panel(GameWorld world, float timeClose = 0.4f)
    {
        var panel = world.Engine.CreateObject("Panel");
        var content = world.Engine.CreateObject("Content", panel.Transform);
        var group = panel.AddComponent(new CanvasGroup());
        var fx = panel.AddComponent(new PopupFx { m_TimeClose = timeClose });
        // Handed over inactive, because showPopup treats an active panel as already shown and
        // would skip the opening animation.
        panel.SetActive(false);
        return (fx, content, group);
    }

    private static GameWorld Opened()
    {
        var world = new GameWorld(Step, plainScenes: true);
        world.Open(SceneName.START);
        return world;
    }

    [Fact]
    public void ShowFadesInWhileTheContentZoomsFromATenthAndTakesTheFirstChildByDefault()
    {
        using var world = Opened();
        var (fx, content, group) = Panel(world);

        fx.showPopup();
        Assert.True(fx.GameObject.ActiveSelf);
        // Panel never sets mObjContent, so showPopup itself has picked the first child.
        Assert.Same(content, fx.mObjContent);
        Assert.Equal(0, group.Alpha);
        Assert.Equal(new Vector3(PopupFx.ZOOM_FROM), content.Transform.LocalScale);

        world.Host.StepSeconds(0.25f);
        Assert.InRange(group.Alpha, 0.9f, 0.999f);
        // Ease-out cubic at half time: 1 - 0.5³ = 0.875 of the way from 0.1.
        Assert.InRange(content.Transform.LocalScale.X, 0.1f + 0.9f * 0.85f, 0.1f + 0.9f * 0.9f);
        world.Host.StepSeconds(0.3f);
        Assert.Equal(1, group.Alpha);
        Assert.Equal(Vector3.One, content.Transform.LocalScale);
    }

    [Fact]
    public void ShowWhileHidingRestartsFromZeroAndATenth()
    {
        using var world = Opened();
        var (fx, content, group) = Panel(world);
        fx.showPopup();
        world.Host.StepSeconds(0.6f);
        fx.hidePopup();
        // Takes 0.1 s of the 0.4 s fade-out, so the panel is caught while still hiding.
        world.Host.StepSeconds(0.1f);
        Assert.True(fx.m_IsHidding);
        Assert.InRange(group.Alpha, 0.01f, 0.99f);

        fx.showPopup();

        Assert.False(fx.m_IsHidding);
        Assert.Equal(0, group.Alpha);
        Assert.Equal(new Vector3(PopupFx.ZOOM_FROM), content.Transform.LocalScale);
        // A full second is longer than the rest of the abandoned fade-out. If that were still
        // running, it would switch the panel off and write its log line.
        world.Host.StepSeconds(1);
        Assert.True(fx.GameObject.ActiveSelf);
        Assert.Equal(1, group.Alpha);
        Assert.DoesNotContain(world.Log.Entries, e => e.Message == "Panel hideComplete");
    }

    [Fact]
    public void ShowOnAShownPanelOnlySilencesTheStepSoundAndResetsTheTutorialPage()
    {
        using var world = Opened();
        var pages = world.Attach("Tutorial", new PageView());
        var (fx, content, group) = Panel(world);
        var step = world.Attach("Steps", new AudioSource());
        fx.m_PlayerAudioStep = step;
        fx.showPopup();
        world.Host.StepSeconds(0.6f);
        // Switched on by hand so that the second showPopup has something to turn off.
        step.Enabled = true;

        fx.showPopup();
        world.Host.Step();

        Assert.False(step.Enabled);
        // One reset for each showPopup call: the page is reset even when the panel is already
        // open.
        Assert.Equal(2, pages.resets);
        Assert.Equal(1, group.Alpha);
        Assert.Equal(Vector3.One, content.Transform.LocalScale);
    }

    [Fact]
    public void HideEndsInactiveWithItsLogLineAndASecondHideIsIgnored()
    {
        using var world = Opened();
        var (fx, _, group) = Panel(world);
        int calls = 0;
        fx.showPopup(() => calls++);
        world.Host.StepSeconds(0.6f);

        fx.hidePopup();
        world.Host.StepSeconds(0.2f);
        float midway = group.Alpha;
        fx.hidePopup();
        world.Host.Step();
        // A restarted fade-out would jump back towards full alpha; one more frame must instead
        // leave it lower than before.
        Assert.True(group.Alpha < midway, "the second hide must not restart the fade-out");
        world.Host.StepSeconds(0.5f);

        Assert.False(fx.GameObject.ActiveSelf);
        // Hiding only deactivates the panel, so it can be shown again. Closing is what destroys
        // it.
        Assert.False(fx.GameObject.IsDestroyed);
        Assert.False(fx.m_IsHidding);
        Assert.Equal(0, group.Alpha);
        Assert.Equal(1, calls);
        Assert.Single(world.Log.Entries, e => e.Level == LogLevel.Info && e.Message == "Panel hideComplete");
    }

    [Fact]
    public void TheCallbackRunsOnceAcrossHideAndCloseAndCloseDestroysThePanel()
    {
        using var world = Opened();
        // The fade-out lasts a single frame, so three steps are enough for a hide or close to
        // finish.
        var (fx, _, _) = Panel(world, timeClose: 0.01f);
        int calls = 0;
        fx.showPopup(() => calls++);
        fx.hidePopup();
        world.Host.Step(3);
        Assert.Equal(1, calls);

        // Shown again without a callback. The count staying at 1 shows that the first callback was
        // dropped after it ran and is not called again by the close.
        fx.showPopup();
        fx.closePopup();
        world.Host.Step(3);

        Assert.Equal(1, calls);
        Assert.True(fx.GameObject.IsDestroyed);
    }

    [Fact]
    public void CloseOnAnInactivePanelDoesNothing()
    {
        using var world = Opened();
        var (fx, _, _) = Panel(world);
        int calls = 0;
        // Set directly on the field, since passing it to showPopup would activate the panel.
        fx.mPopupCallBack = () => calls++;

        fx.closePopup();
        fx.hidePopup();
        world.Host.StepSeconds(0.5f);

        Assert.Equal(0, calls);
        Assert.False(fx.GameObject.IsDestroyed);
        // The refused close must leave no mark, or a later showing would start out as already
        // closing.
        Assert.False(fx.mIsClose);
        Assert.False(fx.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Zero and negative sizes both fall back to the template's font size; only a positive one is
    /// used as given.
    /// </summary>
    [Theory]
    [InlineData(0, MessageBoxMetrics.MESSAGE_FONT_SIZE)]
    [InlineData(-3, MessageBoxMetrics.MESSAGE_FONT_SIZE)]
    [InlineData(40, 40f)]
    public void InfoBoxShowsTitleAndMessageAtTheTemplateOrTheGivenSize(int fontSize, float expected)
    {
        using var world = Opened();

        InfoPopup.showPopup("エラー", "通信に失敗しました。\nもう一度お試しください。", null, fontSize);
        world.Host.StepSeconds(0.6f);

        var popup = world.Engine.Scenes.FindObjectOfType<InfoPopup>()!;
        Assert.Null(popup.GameObject.Transform.Parent);
        Assert.Equal("エラー", popup.m_LbTitle!.Value);
        Assert.Equal("通信に失敗しました。\nもう一度お試しください。", popup.m_LbMessage!.Value);
        Assert.Equal(expected, popup.m_LbMessage.FontSize);
        // The two lines come from the line break in the message, so neither half was wrapped
        // further.
        Assert.Equal(2, popup.m_LbMessage.Layout.Lines.Count);
        var box = (RectTransform)popup.m_PopupFx!.mObjContent!.Transform;
        // Screen Y grows downwards, so lying under the title means starting beyond its YMax.
        Assert.True(popup.m_LbMessage.RectTransform.ScreenRect.Y > popup.m_LbTitle.RectTransform.ScreenRect.YMax, "the message sits under the title");
        Assert.True(box.ScreenRect.YMax > popup.m_LbMessage.RectTransform.ScreenRect.YMax, "the panel holds the whole message");
    }

    [Fact]
    public void InfoBoxBlocksTheSceneAndItsCloseButtonDestroysItAndRunsTheCallbackOnce()
    {
        using var world = Opened();
        int sceneClicks = 0, callbacks = 0;
        var sceneButton = world.Engine.CreateObject("SceneButton", transform: new RectTransform());
        sceneButton.AddComponent(new Canvas());
        sceneButton.AddComponent(new Image());
        sceneButton.AddComponent(new Button()).OnClick.AddListener(() => sceneClicks++);

        InfoPopup.showPopup("お知らせ", "メッセージ", () => callbacks++, 0);
        world.Host.StepSeconds(0.6f);
        // The same point is tapped again after closing, when it does reach the scene's button.
        // That second tap proves the first one was blocked by the box and did not simply miss.
        world.Host.Tap(60, 60);
        Assert.Equal(0, sceneClicks);

        var close = world.Engine.Scenes.Find("BtnClose")!.GetComponent<OTButton>()!;
        var centre = close.GetComponent<Image>()!.RectTransform.ScreenRect.Center;
        world.Host.Tap(centre.X, centre.Y);
        world.Host.Step(3);

        Assert.Null(world.Engine.Scenes.FindObjectOfType<InfoPopup>(includeInactive: true));
        Assert.Equal(1, callbacks);
        world.Host.Tap(60, 60);
        Assert.Equal(1, sceneClicks);
    }

    [Fact]
    public void AnOpenInfoBoxRunsItsCallbackWhenItsSceneIsUnloaded()
    {
        using var world = Opened();
        var seen = new List<string>();
        // The callback notes the active scene at the moment it runs. Seeing START shows that it
        // ran before the next scene took over, so it can still rely on its own scene.
        InfoPopup.showPopup("エラー", "メッセージ", () => seen.Add(world.Engine.Scenes.ActiveScene.Name), 0);
        world.Host.StepSeconds(0.2f);

        world.Open(SceneName.LIST_SERVANT);
        world.Host.Step();

        Assert.Equal([SceneName.START], seen);
        Assert.Null(world.Engine.Scenes.FindObjectOfType<InfoPopup>(includeInactive: true));
    }

    [Fact]
    public void AnInfoBoxOpenAtShutdownDoesNotRunItsFollowUp()
    {
        // Has no using, because disposing the world is the step being tested and the callback
        // count is read after it.
        var world = Opened();
        int callbacks = 0;
        InfoPopup.showPopup("エラー", "メッセージ", () => callbacks++, 0);
        world.Host.Step();

        world.Dispose();

        Assert.Equal(0, callbacks);
    }

    [Theory]
    [InlineData(true, "", "sfx_press", 1)]
    [InlineData(false, "", null, 0)]
    [InlineData(false, "sy8", "sy8", 0)]
    public void ButtonPlaysItsPressSoundThenClicksOnlyWhenInteractable(bool interactable, string disabledSound, string? played, int clicks)
    {
        using var world = Opened();
        BuiltResources.use(world);
        // Called only so that the audio manager exists before the tap; its result is not needed.
        AudioManager.getInstance();
        var go = world.Engine.CreateObject("Button", transform: new RectTransform { SizeDelta = new Vector2(300, 120) });
        go.AddComponent(new Canvas());
        go.AddComponent(new Image());
        var button = go.AddComponent(new OTButton { Interactable = interactable, mPressSoundDisable = disabledSound });
        int clicked = 0;
        button.OnClick.AddListener(() => clicked++);
        world.Host.Step();
        // Leaves just the sounds of the tap to compare.
        world.Host.Audio!.Played.Clear();

        world.Host.Tap(540, 960);

        Assert.Equal(clicks, clicked);
        // A null expectation means silence, so it is compared with an empty list.
        Assert.Equal(played is null ? [] : [played], world.Host.Audio.Played.Select(c => c.Name));
    }
}
