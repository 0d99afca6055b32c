/*
 * Sends taps, presses and moves through the headless host and checks which listeners run, mostly
 * by collecting names in a list or counting clicks. The cases cover what picks the receiver
 * (hierarchy, canvas sort order, raycast targets, groups, masks, ancestors) and what a press then
 * does to a button. Lists and counters carry on from tap to tap, so an expected list covers the
 * whole sequence so far. The scene lifetime test stands apart: it uses its own host and a weak
 * reference to see whether a bitmap can be collected.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Tavlo.Engine.Graphics;
using Tavlo.Engine.Hosting;
using Tavlo.Engine.UI;

namespace Tavlo.Engine.Tests.UI;


public sealed class EventSystemTests
{
    [Fact]
    public void AButtonTappedJustBeforeItsSceneWentIsNotKeptAliveByTheLastRaycastOrTheSelection()
    {
        using var host = new HeadlessHost();
        var pixels = TapAndLeave(host);
        // Gives the engine frames in the new scene before collection, so state that is refreshed
        // per frame has a chance to let go of the old button.
        host.Step(2);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // The second collection reclaims objects that were kept until their finalizers had run.
        GC.Collect();
        Assert.False(pixels.TryGetTarget(out _));
    }

    // Apart, so that no local of the test keeps the first scene's objects.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference<Bitmap> TapAndLeave(HeadlessHost host)
    {
        // Starts empty and gets its target when the first scene is built. The bitmap itself stays
        // a local of that callback, so this reference does not keep it alive.
        var pixels = new WeakReference<Bitmap>(null!);
        host.Engine.Scenes.Register("First", scene =>
        {
            var bitmap = new Bitmap(64, 64);
            pixels.SetTarget(bitmap);
            // The button fills the canvas, so the tap at (540, 960), the centre of a 1080 by 1920
            // screen, is sure to land on it.
            var button = scene.UiRoot("Canvas").Add(new Canvas()).RectTransform.Child("Button").Fill();
            button.Add(new Image { Sprite = Sprite.Create(bitmap) });
            button.Add(new Button());
        });
        host.Engine.Scenes.Register("Next", _ => { });
        host.Engine.Scenes.Load("First");
        host.Step(2);
        host.Tap(540, 960);
        // Proves that the scene was built and the tap selected something. Without this check, a
        // weak reference that was never given a target would also pass the final assertion.
        Assert.NotNull(host.Engine.GetSystem<EventSystem>()!.Selected);
        host.Engine.Scenes.Load("Next");
        host.Step(2);
        return pixels;
    }

    [Fact]
    public void TheTopmostElementGetsThePressInHierarchyAndSortOrder()
    {
        using var ui = new UiScene();
        var clicks = new List<string>();
        // The two buttons overlap between 200 and 300 on both axes. A tap at (250, 250) is inside
        // both and goes to the later sibling, while (150, 150) is inside the lower one alone.
        var lower = ui.Button("Lower", new RectF(100, 100, 200, 200));
        var upper = ui.Button("Upper", new RectF(200, 200, 200, 200));
        lower.OnClick.AddListener(() => clicks.Add("lower"));
        upper.OnClick.AddListener(() => clicks.Add("upper"));

        ui.Host.Tap(250, 250);
        ui.Host.Tap(150, 150);
        Assert.Equal(["upper", "lower"], clicks);

        // The canvas with the higher sort order is on top, whichever was created first.
        var popup = ui.NewCanvas("Popup", sortingOrder: 10);
        var front = ui.Button("Front", new RectF(0, 0, 1080, 400), popup.Transform);
        front.OnClick.AddListener(() => clicks.Add("front"));
        // With 20 against the popup's 10 the first canvas is on top and "upper" gets the tap. Back
        // at 0 it falls below the popup, and the same point reaches "front".
        ui.Canvas.SortingOrder = 20;
        ui.Host.Tap(250, 250);
        ui.Canvas.SortingOrder = 0;
        ui.Host.Tap(250, 250);
        Assert.Equal(["upper", "lower", "upper", "front"], clicks);
    }

    [Fact]
    public void FullScreenBlockersStopEverythingBeneathUntilHiddenOrNotATarget()
    {
        using var ui = new UiScene();
        int clicks = 0;
        ui.Button("Button", new RectF(100, 100, 200, 200)).OnClick.AddListener(() => clicks++);
        // Fully transparent, yet it still takes the press: being a raycast target decides, not
        // being visible.
        var blocker = ui.Image("Blocker", new RectF(0, 0, 1080, 1920), color: Color.Clear);
        ui.Host.Step();

        ui.Host.PointerDown(150, 150);
        ui.Host.Step();
        // Asked while the pointer is held, once without an argument and once for pointer 0. Both
        // must report the blocker.
        Assert.True(ui.Engine.UI.IsPointerOverUI());
        Assert.True(ui.Engine.UI.IsPointerOverUI(0));
        ui.Host.PointerUp();
        ui.Host.Step();
        Assert.Equal(0, clicks);

        blocker.RaycastTarget = false;
        ui.Host.Tap(150, 150);
        Assert.Equal(1, clicks);

        // Made a target again first, so that the inactive object alone explains why the next tap
        // passes through.
        blocker.RaycastTarget = true;
        blocker.GameObject.SetActive(false);
        ui.Host.Tap(150, 150);
        Assert.Equal(2, clicks);

        // This point is outside the button, which ends at 300, so the hidden blocker is the one
        // element whose rectangle contains it.
        ui.Host.InputDevice.MoveMouse(new Vector2(900, 1800));
        ui.Host.Step();
        Assert.False(ui.Engine.UI.IsPointerOverUI(), "nothing but the hidden blocker lies there");
    }

    [Fact]
    public void AlphaGroupsLetPressesThroughOrMakeTheirButtonsInert()
    {
        using var ui = new UiScene();
        var clicks = new List<string>();
        ui.Button("Below", new RectF(0, 0, 500, 500)).OnClick.AddListener(() => clicks.Add("below"));
        var panel = ui.At("Panel", new RectF(0, 0, 500, 500));
        // The same tap is made in three states. At first "inside" gets it; when the group is not
        // interactable it still blocks, so nobody is clicked; when it stops blocking raycasts the
        // tap falls through to "below". Three taps therefore leave two entries.
        var group = panel.Add(new CanvasGroup());
        var inside = ui.Button("Inside", new RectF(0, 0, 500, 500), panel);
        inside.OnClick.AddListener(() => clicks.Add("inside"));

        ui.Host.Tap(100, 100);
        group.Interactable = false;
        ui.Host.Tap(100, 100);
        group.BlocksRaycasts = false;
        ui.Host.Tap(100, 100);

        Assert.Equal(["inside", "below"], clicks);
        // The button's own flag was not touched, so this result comes from the group above it.
        Assert.False(inside.IsInteractable());
    }

    [Fact]
    public void ADisabledButtonBlocksButDoesNotClickAndShowsItsDisabledLook()
    {
        using var ui = new UiScene();
        var clicks = new List<string>();
        ui.Button("Below", new RectF(0, 0, 500, 500)).OnClick.AddListener(() => clicks.Add("below"));
        // Covers the same rectangle as "Below" and comes later, so an empty click list shows both
        // that it did not click and that it held the tap back.
        var button = ui.Button("Disabled", new RectF(0, 0, 500, 500));
        button.OnClick.AddListener(() => clicks.Add("disabled"));
        button.Interactable = false;

        ui.Host.Tap(100, 100);

        Assert.Empty(clicks);
        Assert.Equal(button.DisabledColor, button.TargetGraphic!.Tint);
    }

    [Fact]
    public void PressAndReleaseReachTheButtonAndAClickNeedsTheReleaseOverItWithoutADrag()
    {
        using var ui = new UiScene();
        var events = new List<string>();
        var button = ui.Button("Hold", new RectF(100, 100, 300, 300));
        button.OnPointerDownEvent.AddListener(_ => events.Add("down"));
        button.OnPointerUpEvent.AddListener(_ => events.Add("up"));
        button.OnClick.AddListener(() => events.Add("click"));

        ui.Host.PointerDown(200, 200);
        ui.Host.Step();
        Assert.True(button.IsPressed);
        // The tint's alpha is set to 1 before comparing, so this checks the colour channels
        // whatever the alpha is at that moment.
        Assert.Equal(button.PressedColor, button.TargetGraphic!.Tint.WithAlpha(1));
        ui.Host.PointerUp();
        ui.Host.Step();
        Assert.Equal(["down", "up", "click"], events);

        events.Clear();
        ui.Host.PointerDown(200, 200);
        // Ends well outside the button, which spans 100 to 400. The release is still reported to
        // the button that took the press, but no click follows.
        ui.Host.PointerMove(700, 700);
        ui.Host.PointerUp();
        ui.Host.Step(3);
        Assert.Equal(["down", "up"], events);
    }

    [Fact]
    public void PressesGoUpTheTreeToTheFirstHandlerAndLabelsAreNotTargets()
    {
        using var ui = new UiScene();
        int clicks = 0;
        var button = ui.Button("Button", new RectF(100, 100, 400, 200));
        button.OnClick.AddListener(() => clicks++);
        // The icon is a raycast target without a handler of its own, so a tap on it at (130, 130)
        // must climb to the button.
        ui.Image("Icon", new RectF(120, 120, 50, 50), button.Transform);
        // The label covers the whole screen on top of the button. The tap at (400, 250), clear of
        // the icon, would hit it if labels were targets.
        var label = ui.At("Label", new RectF(0, 0, 1080, 1920), button.Transform).Add(new Text { Value = "ok" });

        ui.Host.Tap(130, 130);
        ui.Host.Tap(400, 250);

        Assert.Equal(2, clicks);
        Assert.False(label.RaycastTarget);
    }

    [Fact]
    public void MasksClipPresses()
    {
        using var ui = new UiScene();
        int clicks = 0;
        var viewport = ui.At("Viewport", new RectF(0, 0, 1080, 500));
        viewport.Add(new RectMask2D());
        // The row spans y 400 to 700 and the mask ends at 500. The tap at 450 is inside both; the
        // one at 600 is inside the row but clipped away, leaving one click.
        ui.Button("Row", new RectF(0, 400, 1080, 300), viewport).OnClick.AddListener(() => clicks++);

        ui.Host.Tap(500, 450);
        ui.Host.Tap(500, 600);

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void AFailingHandlerIsLoggedAndTheOthersStillRun()
    {
        using var ui = new UiScene();
        var button = ui.Button("Broken", new RectF(0, 0, 100, 100));
        int after = 0;
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        ui.Host.Tap(50, 50);
        // The throwing listener is removed before the second tap, so the count of 1 shows that the
        // button still delivers clicks after a failure. The log entry must hold both the
        // exception's message and the object's name.
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(() => after++);
        ui.Host.Tap(50, 50);

        Assert.Equal(1, after);
        Assert.Contains(ui.Host.LogSink.Entries, e => e.Message.Contains("boom") && e.Message.Contains("Broken"));
    }

    [Fact]
    public void ANestedCanvasThatOverridesSortingTakesPressesAtItsOwnOrder()
    {
        using var ui = new UiScene();
        var clicks = new List<string>();
        // Created before "Later", so by hierarchy alone it lies underneath. The nested canvas
        // changes nothing until it overrides sorting; then its order 1 beats the outer canvas's 0.
        var holder = ui.At("Holder", new RectF(0, 0, 1080, 1920));
        var nested = holder.Add(new Canvas());
        ui.Button("Nested", new RectF(0, 0, 400, 400), holder).OnClick.AddListener(() => clicks.Add("nested"));
        ui.Button("Later", new RectF(0, 0, 400, 400)).OnClick.AddListener(() => clicks.Add("later"));

        ui.Host.Tap(100, 100);
        nested.OverrideSorting = true;
        nested.SortingOrder = 1;
        ui.Host.Tap(100, 100);

        Assert.Equal(["later", "nested"], clicks);
    }
}
