/*
 * Drives a game world with scripted pointers and frame steps, and checks how swipes, touch locks,
 * pinch and drag, tap ripples and several small UI components respond. A test opens the start
 * scene through Opened, builds the objects it needs and asserts on component state; the gesture
 * tests step the host after a pointer change, because the components react during a step. The zoom
 * tests share Zoomable for the object and some use Pinch for the two-finger gesture. The expected
 * numbers rest on a screen of 1080 by 1920 pixels, with pointer y growing downwards.
 */
using Tavlo.Engine.Rendering;
using System.Numerics;
using Tavlo.Engine.Objects;
using Tavlo.Engine.UI;

namespace Tavlo.Game.Tests;

/// <summary>
/// xUnit does not run classes of one collection in parallel. That matters here because the tests go
/// through static state such as TouchUtil.getInstance and TouchEffect.s_TouchFx.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class TouchTests
{
    /// <summary>
    /// Lets a test choose the popup answer through a field, without building a real popup.
    /// </summary>
    private sealed class PointerProbe : Behaviour, IPointerPopupState
    {
        public bool shown;

        public bool isShowPopup() => shown;
    }

    /// <summary>
    /// The caller owns the returned world and disposes it, which the tests do with a using
    /// declaration.
    /// </summary>
    private static GameWorld Opened()
    {
        var world = new GameWorld();
        world.Open(SceneName.START);
        return world;
    }

    /// <summary>An object in canvas units at the screen's centre, scale 1, zoomed and moved by the util.</summary>
    private static ZoomPanObjUtil Zoomable(GameWorld world, Camera? camera = null)
    {
        var go = world.Engine.CreateObject("Picture");
        // Without a camera the position is in canvas units, so (540, 960) is the middle of the
        // screen; with a camera it is in world units and the middle is the origin.
        go.Transform.Position = camera is null ? new Vector3(540, 960, 0) : Vector3.Zero;
        var util = go.AddComponent(new ZoomPanObjUtil { mCamera = camera });
        // The step runs the component once before a finger goes down. Anything it has to find,
        // such as the tagged pointer object, must exist before this call.
        world.Host.Step();
        return util;
    }

    /// <summary>
    /// Places two fingers symmetrically about x = 540, so their midpoint does not move: 100 to 200
    /// goes from 490 and 590 to 440 and 640. The step between press and move gives the util a
    /// starting distance to compare with. Both fingers are still down on return.
    /// </summary>
    private static void Pinch(GameWorld world, float fromDistance, float toDistance)
    {
        world.Host.PointerDown(540 - fromDistance / 2, 960, 0);
        world.Host.PointerDown(540 + fromDistance / 2, 960, 1);
        world.Host.Step();
        world.Host.PointerMove(540 - toDistance / 2, 960, 0);
        world.Host.PointerMove(540 + toDistance / 2, 960, 1);
        world.Host.Step();
    }

    /// <summary>
    /// Five percent of 1920 pixels is 96, and the limit itself does not count: 97 swipes, 96 does
    /// not.
    /// </summary>
    [Theory]
    [InlineData(97, true)]
    [InlineData(96, false)]
    public void AHeldPointerSwipesPastFivePercentOfTheScreenHeightAndReleaseEndsIt(float distance, bool swipes)
    {
        using var world = Opened();
        var touch = TouchUtil.getInstance()!;
        world.Host.Step();
        world.Host.PointerDown(300, 1000);
        world.Host.Step();

        world.Host.PointerMove(300, 1000 - distance);
        world.Host.Step();
        Assert.Equal(swipes, touch.IsSwipping);
        // The press position must keep the point where the finger went down, not follow the move.
        Assert.Equal(new Vector2(300, 1000), touch.mPosMouseDown);

        world.Host.PointerUp();
        world.Host.Step();
        Assert.False(touch.IsSwipping);
    }

    [Fact]
    public void TouchLocksCountHoldersAndReleaseRemovesOne()
    {
        using var world = Opened();
        var touch = TouchUtil.getInstance()!;

        // Two locks under the same id need two releases, so the first release leaves the lock in
        // force.
        touch.lockTouch(7);
        touch.lockTouch(7);
        touch.releaseTouch(7);
        Assert.True(touch.isLockTouch());
        touch.releaseTouch(7);
        Assert.False(touch.isLockTouch());
        touch.lockTouch(1);
        touch.lockTouch(2);
        // Reset drops the locks of different ids at once, without a release for either.
        touch.reset();
        Assert.False(touch.isLockTouch());
    }

    /// <summary>
    /// The new scale is start times to / from, held between 0.1 and 10. 100 to 2000 gives 20 and is
    /// cut to 10, and 1000 to 10 gives 0.01 and is raised to 0.1. With a start of 4, tripling the
    /// distance gives 12, which shows that the limit applies to the product and not to the ratio.
    /// </summary>
    [Theory]
    [InlineData(100, 200, 1, 2)]
    [InlineData(200, 100, 1, 0.5)]
    [InlineData(100, 2000, 1, 10)]
    [InlineData(1000, 10, 1, 0.1)]
    [InlineData(100, 300, 4, 10)]
    public void APinchScalesByTheRatioOfFingerDistancesWithinTheLimits(float from, float to, float start, float expected)
    {
        using var world = Opened();
        var util = Zoomable(world);
        util.mScale = start;

        Pinch(world, from, to);

        Assert.Equal(expected, util.mScale, 4);
        Assert.Equal(new Vector3(expected), util.Transform.LocalScale);
        Assert.True(world.Log.Contains(Engine.Logging.LogLevel.Info, "Count touch pre: 0"));
    }

    /// <summary>
    /// A starting distance of zero has no usable ratio (300 / 0), so the scale must stay at 1.
    /// </summary>
    [Fact]
    public void FingersOnOnePointLeaveTheScale()
    {
        using var world = Opened();
        var util = Zoomable(world);

        Pinch(world, 0, 300);

        Assert.Equal(1, util.mScale);
    }

    [Fact]
    public void TheObjectStaysPutWhileTheScaleChangesAndFollowsASingleFingerOneToOne()
    {
        using var world = Opened();
        var util = Zoomable(world);
        world.Host.PointerDown(500, 960, 0);
        world.Host.PointerDown(600, 960, 1);
        world.Host.Step();
        // The fingers spread from 100 to 300 pixels and also rise by 60, so a pinch that panned as
        // well would show up in the position.
        world.Host.PointerMove(400, 900, 0);
        world.Host.PointerMove(700, 900, 1);
        world.Host.Step();
        Assert.Equal(new Vector3(540, 960, 0), util.Transform.Position);
        Assert.NotEqual(1, util.mScale);

        world.Host.PointerUp(1);
        // The remaining finger must start its drag from where it is now, (400, 900). The move to
        // (500, 800) then adds 100 to x and 100 to y, without a jump left over from the pinch.
        world.Host.Step(2);
        world.Host.PointerMove(500, 800, 0);
        world.Host.Step();

        // Screen y grows downwards and world y upwards: a finger moving up lifts the object.
        Assert.Equal(new Vector3(640, 1060, 0), util.Transform.Position);
        world.Host.PointerUp(0);
        world.Host.Step();
        // A new press far from the object sets a fresh drag start and must not pull the object to
        // the finger.
        world.Host.PointerDown(100, 100, 0);
        world.Host.Step();
        Assert.Equal(new Vector3(640, 1060, 0), util.Transform.Position);
    }

    /// <summary>
    /// The centre is held within 0 to 1080 and 0 to 1920. In the second case the finger goes 3000
    /// pixels up, which raises y from 960 past the top, so it stops at 1920.
    /// </summary>
    [Theory]
    [InlineData(2000, 0, 1080, 960)]
    [InlineData(-2000, -3000, 0, 1920)]
    public void ADragKeepsTheCentreInsideTheView(float dx, float dy, float x, float y)
    {
        using var world = Opened();
        var util = Zoomable(world);
        world.Host.PointerDown(540, 960);
        world.Host.Step();

        world.Host.PointerMove(540 + dx, 960 + dy);
        world.Host.Step();

        Assert.Equal(new Vector3(x, y, 0), util.Transform.Position);
    }

    [Fact]
    public void ThroughAnOrthographicCameraOneScreenHeightIsTwiceItsSizeAndTheViewBoundsTheMove()
    {
        using var world = Opened();
        var camera = world.Attach("Camera", new Camera { Orthographic = true, OrthographicSize = 5 });
        var util = Zoomable(world, camera);
        world.Host.PointerDown(540, 960);
        world.Host.Step();

        // Size 5 makes the view 10 units high over 1920 pixels, so 192 pixels move the object by
        // one unit.
        world.Host.PointerMove(540 + 192, 960);
        world.Host.Step();
        Assert.Equal(1, util.Transform.Position.X, 4);
        // 1000 pixels are about 5.2 units, beyond both the half width of 2.8125 and the half
        // height of 5. The finger goes down, so y ends at the negative bound.
        world.Host.PointerMove(540 + 1000, 960 + 1000);
        world.Host.Step();

        Assert.Equal(5f * 1080 / 1920, util.Transform.Position.X, 4);
        Assert.Equal(-5, util.Transform.Position.Y, 4);
    }

    /// <summary>
    /// Either condition is enough by itself: the first case has just the popup, the second just the
    /// lock.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void APointerPopupOrATouchLockSuspendsPinchAndDrag(bool popupShown, bool locked)
    {
        using var world = Opened();
        var pointer = world.Engine.CreateObject("Pointer");
        pointer.Tag = ZoomPanObjUtil.POINTER_TAG;
        pointer.AddComponent(new PointerProbe { shown = popupShown });
        if (locked)
            TouchUtil.getInstance()!.lockTouch(3);
        var util = Zoomable(world);
        Assert.Same(pointer, util.m_Pointer);

        Pinch(world, 100, 300);
        // Lifting one finger after the pinch turns the rest into a single-finger drag, so both
        // gestures are tried while suspended.
        world.Host.PointerUp(1);
        world.Host.Step(2);
        world.Host.PointerMove(800, 500, 0);
        world.Host.Step();

        Assert.Equal(1, util.mScale);
        Assert.Equal(new Vector3(540, 960, 0), util.Transform.Position);
    }

    /// <summary>
    /// The two ratios are 1080 / 1280 = 0.84375 and 1920 / 720 = 2.6667; FIT takes the smaller and
    /// FILL the larger. A quarter turn swaps the picture's sides, so both ratios become 1.5, while
    /// a half turn changes nothing.
    /// </summary>
    [Theory]
    [InlineData(ScaleType.FIT, 0, 0.84375f)]
    [InlineData(ScaleType.FILL, 0, 2.6666667f)]
    [InlineData(ScaleType.FIT, 90, 1.5f)]
    [InlineData(ScaleType.FILL, 180, 2.6666667f)]
    public void RatioFilterFitsOrFillsItsParent(ScaleType type, float rotation, float expected)
    {
        using var world = Opened();
        var parent = world.Engine.CreateObject("Parent", transform: new RectTransform { SizeDelta = new Vector2(1080, 1920) });
        var rect = new RectTransform { SizeDelta = new Vector2(1280, 720) };
        var picture = world.Engine.CreateObject("Picture", parent.Transform, rect);
        rect.LocalEulerAngles = new Vector3(0, 0, rotation);
        var filter = picture.AddComponent(new RatioFilter { mScaleType = type });

        world.Host.Step();

        Assert.Same(parent.Transform, filter.mRectTransformParent);
        Assert.Equal(expected, rect.LocalScale.X, 5);
        Assert.Equal(rect.LocalScale.X, rect.LocalScale.Y);
    }

    [Fact]
    public void OneTapEffectSurvivesSceneChangesAndEachPressLeavesARippleForASecond()
    {
        using var world = Opened();
        world.Open(SceneName.MAP);
        world.Open(SceneName.LIST_SERVANT);
        // The wait is longer than a ripple's one-second life, so the layer is empty before the tap
        // is counted.
        world.Host.StepSeconds(1.1f);
        var effect = Assert.Single(world.Engine.Scenes.FindObjectsOfType<TouchEffect>());
        Assert.Same(TouchEffect.s_TouchFx, effect);
        var layer = effect.m_Camera!;
        Assert.Equal(0, layer.Transform.ChildCount);

        world.Host.Tap(200, 300);
        var ripple = Assert.Single(layer.Transform.Children);
        var screen = ((RectTransform)ripple).ScreenRect.Center;
        Assert.Equal(200, screen.X, 2);
        Assert.Equal(300, screen.Y, 2);
        // The ripple's scale follows the screen's aspect ratio: 0.6 * 1080 / 1920 = 0.3375.
        Assert.Equal(0.6f * 1080 / 1920, ripple.LocalScale.X, 5);

        world.Host.StepSeconds(1);
        Assert.Equal(0, layer.Transform.ChildCount);
    }

    [Fact]
    public void ShowingAnOnlyOneChildHidesItsSiblingsAndALinkedObjectFollowsItsOwner()
    {
        using var world = Opened();
        var parent = world.Engine.CreateObject("Tabs");
        var tabs = Enumerable.Range(0, 3).Select(i => world.Engine.CreateObject("Tab" + i, parent.Transform)).ToArray();
        var badge = world.Engine.CreateObject("Badge");
        // The tab is inactive before it gets its components, so the later SetActive(true) is a
        // real change that they can react to.
        tabs[1].SetActive(false);
        tabs[1].AddComponent(new OnlyOneObjActive());
        tabs[1].AddComponent(new LinkEnableProperty { mObjLinked = badge });

        tabs[1].SetActive(true);
        Assert.Equal([false, true, false], tabs.Select(t => t.ActiveSelf));
        Assert.True(badge.ActiveSelf);

        tabs[1].SetActive(false);
        Assert.False(badge.ActiveSelf);
    }

    [Fact]
    public void AnEditorOnlySwitchRemovesItselfInPlay()
    {
        using var world = Opened();
        var parent = world.Engine.CreateObject("Tabs");
        var sibling = world.Engine.CreateObject("Other", parent.Transform);
        var own = world.Engine.CreateObject("Own", parent.Transform);

        // With m_IsEditor set, the component must go away without hiding the sibling, though its
        // own object is active.
        own.AddComponent(new OnlyOneObjActive { m_IsEditor = true });
        world.Host.Step();

        Assert.True(sibling.ActiveSelf);
        Assert.Null(own.GetComponent<OnlyOneObjActive>());
    }

    [Fact]
    public void ScreenHelpersAnswerInTopLeftPixelsAndOnThePlane()
    {
        using var world = Opened();
        var canvas = world.Engine.CreateObject("Canvas", transform: new RectTransform());
        var surface = canvas.AddComponent(new Canvas());
        // Anchors and pivot all sit at the parent's top left, where y points up. The offset (100,
        // -50) therefore becomes left 100 and top 50 in pixels.
        var rect = new RectTransform { AnchorMin = new Vector2(0, 1), AnchorMax = new Vector2(0, 1), Pivot = new Vector2(0, 1), SizeDelta = new Vector2(300, 200) };
        var box = world.Engine.CreateObject("Box", canvas.Transform, rect);
        rect.AnchoredPosition = new Vector2(100, -50);

        Assert.Equal(new Tavlo.Engine.Graphics.RectF(100, 50, 300, 200), UIUtils.getRectPixel(rect, surface));
        Assert.Same(surface, UIUtils.getRootCanvas(box));
        Assert.Null(UIUtils.getRootCanvas(world.Engine.CreateObject("Loose")));

        // With a 90 degree field of view the half height of the view equals the distance. From z =
        // -10 to the plane at 0 that is 10, and the half width is 5.625.
        var camera = world.Attach("Camera", new Camera { FieldOfView = 90 });
        camera.GameObject.Tag = Camera.MainCameraTag;
        camera.Transform.Position = new Vector3(0, 0, -10);
        Assert.Equal(new Vector3(0, 0, 5), UIHelper.GetWorldPositionOnPlane(new Vector3(540, 960, 0), 5));
        var corner = UIHelper.GetWorldPositionOnPlane(new Vector3(1080, 0, 0), 0);
        Assert.Equal(10f * 1080 / 1920, corner.X, 4);
        Assert.Equal(10, corner.Y, 4);
        // Projecting the corner back must return the pixel it came from, with the distance of 10
        // along the view as z.
        var back = camera.WorldToScreenPoint(corner);
        Assert.Equal(1080, back.X, 2);
        Assert.Equal(0, back.Y, 2);
        Assert.Equal(10, back.Z, 2);
    }

    [Fact]
    public void PulsingLightAndProgressBarAndFloatingLabel()
    {
        using var world = Opened();
        var light = world.Engine.CreateObject("Light", transform: new RectTransform());
        var image = light.AddComponent(new Image { Color = new Tavlo.Engine.Graphics.Color(1, 0, 0) });
        var fx = light.AddComponent(new DotLightFx());
        world.Host.StepSeconds(3.05f);
        Assert.Equal(-1, fx.mCurrentDirect);
        // The image started as pure red, so green at 1 shows that the effect replaces the colour
        // and not just its alpha.
        Assert.Equal(1, image.Color.G);
        Assert.Equal(fx.mCurrentTime / 3, image.Color.A, 4);
        world.Host.StepSeconds(2.6f);
        Assert.Equal(1, fx.mCurrentDirect);

        var bar = world.Engine.CreateObject("Fill");
        var progress = world.Attach("Bar", new SpriteProgress { mContentProgress = bar });
        // Values above 1 are cut to a full bar, and the value goes into the x scale alone.
        progress.SetValue(1.7f);
        Assert.Equal(new Vector3(1, 1, 1), bar.Transform.LocalScale);
        progress.SetValue(0.25f);
        Assert.Equal(new Vector3(0.25f, 1, 1), bar.Transform.LocalScale);

        var holder = world.Engine.CreateObject("Holder");
        holder.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        var target = world.Engine.CreateObject("Servant", holder.Transform);
        target.Transform.Position = new Vector3(2, 1, 7);
        var label = world.Attach("Label", new HUDCanvas { target = target.Transform });
        world.Host.Step();
        // The label takes x and z from the target but its height from HUDCanvas.HEIGHT, not from
        // the target's y of 1. The small tolerance absorbs rounding, since the target's position
        // passes through a rotated parent.
        Assert.True(Vector3.Distance(new Vector3(2, HUDCanvas.HEIGHT, 7), label.Transform.Position) < 1e-4f, label.Transform.Position.ToString());
        Assert.Equal(holder.Transform.Rotation, label.Transform.Rotation);
    }
}
