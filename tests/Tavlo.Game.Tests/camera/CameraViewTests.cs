using Tavlo.Engine.Graphics;
using Tavlo.Engine.Rendering;

namespace Tavlo.Game.Tests;

[Collection(GameStaticsCollection.Name)]
public sealed class CameraViewTests
{
    [Fact]
    public void AGrantedCameraStartsTheBackStreamAndReportsLoadDoneOnceOnTheFirstWideFrame()
    {
        using var world = new CameraWorld();
        world.Open(SceneName.AR);
        var view = world.Find<CameraUIControl>();
        int loads = 0;
        view.OnCameraLoadDone += () => loads++;
        // Started in the scene's first frame, the stream has no frame yet and nothing was reported.
        Assert.Equal(Tavlo.Engine.Devices.WebCamTexture.PlaceholderSize, view.activeCameraTexture!.Width);
        Assert.False(view.m_HasTriggerLoad);

        // Frame by frame: no load-done while the stream still reads as starting, then at once, and only once.
        var seen = new List<(int Width, int Loads)>();
        for (int frame = 0; frame < 10; frame++)
        {
            world.Host.Step();
            seen.Add((view.activeCameraTexture?.Width ?? 0, loads));
        }
        int firstWide = seen.FindIndex(s => s.Width >= CameraUIControl.MIN_READY_WIDTH);
        Assert.True(firstWide >= 0, "the camera never delivered a frame");
        Assert.All(seen.Take(firstWide), s => Assert.Equal(0, s.Loads));
        Assert.All(seen.Skip(firstWide), s => Assert.Equal(1, s.Loads));
        Assert.Same(view.backCameraTexture, view.activeCameraTexture);
        Assert.True(view.activeCameraTexture!.IsPlaying);
        Assert.False(view.frontCameraTexture!.IsPlaying);
        Assert.Equal(CameraClearFlags.Depth, Camera.Main(world.Engine)!.ClearFlags);
        Assert.Null(world.OpenPopup);
        Assert.Same(view.activeCameraTexture.Texture, view.image!.Texture);
        Assert.Equal(new System.Numerics.Vector2(view.activeCameraTexture.Width, view.activeCameraTexture.Height), view.imageParent!.SizeDelta);
        // The scene's delayed objects came with the picture.
        var scene = world.Find<ARCameraScene>();
        Assert.All(scene.m_DelayShowObjects, o => Assert.True(o.ActiveSelf));
        Assert.False(view.m_Background!.ActiveSelf);
        Assert.True(view.m_FitSwitch!.m_Button!.ActiveSelf);
    }

    [Fact]
    public void OnAOneThousandEightyByNineteenTwentyScreenTheStreamsAsk1280By720()
    {
        using var world = new CameraWorld();
        world.Open(SceneName.AR);
        world.Host.Step(3);

        Assert.Equal((1280, 720), CameraUIControl.requestedSize(world.Engine.Graphics.ReferenceSize));
        var stream = Assert.Single(world.Cameras.Opened);
        Assert.Equal((1280, 720), (stream.RequestedWidth, stream.RequestedHeight));
    }

    [Theory]
    [InlineData(0, false, 0f, 0f, 1f, 1f)]
    [InlineData(90, false, -90f, 0f, 1f, 1f)]
    [InlineData(0, true, 0f, 1f, 1f, -1f)]
    public void TheCameraPictureIsTurnedByMinusTheRotationAndFlippedWhenMirrored(int rotation, bool mirrored, float z, float uvY, float uvWidth, float uvHeight)
    {
        using var world = new CameraWorld(rotation, mirrored);
        world.Open(SceneName.AR);
        world.Host.Step(10);

        var view = world.Find<CameraUIControl>();
        Assert.Equal(z, view.rotationVector.Z);
        Assert.Equal(z, NormalisedZ(view.image!.Transform.LocalEulerAngles.Z), 3);
        Assert.Equal(new RectF(0, uvY, uvWidth, uvHeight), view.image.UvRect);
    }

    [Theory]
    [InlineData(true, true, false)]
    [InlineData(false, false, true)]
    public void ARefusedCameraShowsThePopupAndClosingItRunsTheScenesCallbackOnce(bool skipCheck, bool expectLoadDone, bool expectError)
    {
        using var world = new CameraWorld();
        world.Plugin.CameraAllowed = false;
        world.Open(SceneName.AR);
        var view = world.Find<CameraUIControl>();
        int loads = 0, errors = 0;
        view.SkipCheckCameraLoadDone = skipCheck;
        view.OnCameraLoadDone = () => loads++;
        view.OnClosePopupError = () => errors++;
        world.Host.Step(3);

        var popup = world.OpenPopup;
        Assert.NotNull(popup);
        Assert.Equal(CameraUIControl.POPUP_MESSAGE, popup.m_LbMessage!.Value);
        Assert.False(view.GameObject.ActiveSelf);
        // No picture, and the scene's own background instead of flat night.
        Assert.Equal(CameraClearFlags.Depth, Camera.Main(world.Engine)!.ClearFlags);
        Assert.True(view.m_Background!.ActiveInHierarchy);
        Assert.Null(view.activeCameraTexture);

        world.ClosePopup();
        world.Host.Step(120);

        Assert.Equal(expectLoadDone ? 1 : 0, loads);
        Assert.Equal(expectError ? 1 : 0, errors);
        Assert.False(view.m_HasShowPopup);
    }

    [Fact]
    public void TheARSceneGoesBackToTheServantListAfterTheRefusedCameraPopup()
    {
        using var world = new CameraWorld();
        world.Plugin.CameraAllowed = false;
        world.Open(SceneName.AR);
        world.Host.Step(3);

        world.ClosePopup();
        world.Host.StepSeconds(2);

        Assert.Equal(SceneName.LIST_SERVANT, world.Engine.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void ACameraPermissionNotYetGrantedIsAskedForAndThePictureWaitsForTheHalfSecond()
    {
        using var world = new CameraWorld();
        world.Permissions.Set(BaseUtils.CAMERA_PERMISSION, false);
        world.Open(SceneName.AR);
        world.Host.StepSeconds(0.3f);

        Assert.Equal([BaseUtils.CAMERA_PERMISSION], world.Permissions.Requests);
        Assert.Empty(world.Cameras.Opened);

        world.Host.StepSeconds(0.5f);
        Assert.Single(world.Cameras.Opened);
    }

    [Fact]
    public void WithoutAnyCameraTheSceneLogsItAndStillShowsItsObjectsOverItsOwnBackground()
    {
        using var world = new CameraWorld(withCamera: false);
        world.Open(SceneName.AR);
        world.Host.Step(5);

        Assert.Contains(world.Sandbox.Log.Entries, e => e.Message == "No devices cameras found");
        var scene = world.Find<ARCameraScene>();
        Assert.All(scene.m_DelayShowObjects, o => Assert.True(o.ActiveSelf));
        var view = world.Find<CameraUIControl>();
        Assert.True(view.m_Background!.ActiveInHierarchy);
        Assert.Equal(CameraClearFlags.Depth, Camera.Main(world.Engine)!.ClearFlags);
        Assert.False(view.m_FitSwitch!.m_Button!.ActiveSelf);
        Assert.DoesNotContain(world.Sandbox.Log.Entries, e => e.Message.StartsWith("Still waiting", StringComparison.Ordinal));
    }

    [Fact]
    public void ThePlayerSwitchesBetweenFillingTheScreenAndTheWholePictureNeverStretchedAndTheChoiceIsKept()
    {
        using var world = new CameraWorld();
        world.Open(SceneName.AR);
        world.Host.Step(5);
        var view = world.Find<CameraUIControl>();
        var parent = view.imageParent!;
        System.Numerics.Vector2 shown() => new(parent.SizeDelta.X * parent.LocalScale.X, parent.SizeDelta.Y * parent.LocalScale.Y);

        // The landscape picture covers the portrait screen: its full height, the middle of its width.
        Assert.Equal(1920, shown().Y, 1);
        Assert.True(shown().X > 1080);
        Assert.Equal(CameraFitSwitch.SHOW_WHOLE, view.m_FitSwitch!.m_Label!.Value);

        // A tap on the switch, under the help button.
        world.Host.Tap(810, 295);
        world.Host.Step(2);

        Assert.Equal(1080, shown().X, 1);
        Assert.Equal(1080f * parent.SizeDelta.Y / parent.SizeDelta.X, shown().Y, 1);
        Assert.Equal(parent.LocalScale.X, parent.LocalScale.Y);
        Assert.Equal(CameraFitSwitch.FILL_SCREEN, view.m_FitSwitch.m_Label.Value);
        var stored = new Tavlo.Engine.Storage.PreferenceStore(world.Engine.Preferences.FilePath, world.Engine.Log);
        Assert.True(stored.GetBool(CameraFitSwitch.KEY_CAMERA_WHOLE));

        // The capture opens with the whole picture too.
        CommonData.s_ServantIdTaking = 12;
        world.Open(SceneName.BATTLE);
        world.Host.Step(5);
        parent = world.Find<CameraUIControl>().imageParent!;
        Assert.Equal(1080, shown().X, 1);
    }

    private static float NormalisedZ(float degrees) => degrees > 180 ? degrees - 360 : degrees;
}
