using Tavlo.Engine.Devices;
using Tavlo.Engine.Rendering;

namespace Tavlo.Game.Tests;

[Collection(GameStaticsCollection.Name)]
public sealed class CameraFailureTests
{
    public enum Failure
    {
        ThrowsOnOpen,
        NeverSendsAFrame,
        StopsMidScene,
    }

    private static SyntheticCameraDevices broken(Failure failure) => failure switch
    {
        Failure.ThrowsOnOpen => new SyntheticCameraDevices { OpenFails = true },
        Failure.NeverSendsAFrame => new SyntheticCameraDevices { FramesBeforeSilence = 0 },
        _ => new SyntheticCameraDevices { FramesBeforeSilence = 30 },
    };

    private static CommonCameraScene open(CameraWorld world, string scene, bool practice)
    {
        CommonData.s_ServantIdTaking = 12;
        if (practice)
            CommonData.LastTutorialIndex = 2;
        world.Open(scene);
        return world.Find<CommonCameraScene>();
    }

    private static int failedPopups(CameraWorld world) => world.Engine.Scenes.FindObjectsOfType<InfoPopup>()
        .Count(p => !p.IsDestroyed && p.m_LbMessage?.Value == CameraUIControl.CAMERA_FAILED_MESSAGE);

    [Theory]
    [InlineData(Failure.ThrowsOnOpen, SceneName.AR, false)]
    [InlineData(Failure.NeverSendsAFrame, SceneName.AR, false)]
    [InlineData(Failure.StopsMidScene, SceneName.AR, false)]
    [InlineData(Failure.ThrowsOnOpen, SceneName.BATTLE, false)]
    [InlineData(Failure.NeverSendsAFrame, SceneName.BATTLE, false)]
    [InlineData(Failure.StopsMidScene, SceneName.BATTLE, false)]
    [InlineData(Failure.NeverSendsAFrame, SceneName.BATTLE, true)]
    public void AFailingCameraLeavesTheSceneGoingOnOverItsBackgroundAndSaysSoOnce(Failure failure, string sceneName, bool practice)
    {
        using var world = new CameraWorld(cameras: broken(failure));
        var scene = open(world, sceneName, practice);
        var view = world.Find<CameraUIControl>();
        if (failure == Failure.NeverSendsAFrame)
        {
            // While the camera may still be starting, the scene waits for it as for any camera.
            world.Host.StepSeconds(WebCamTexture.DefaultFrameTimeout - 1);
            Assert.All(scene.m_DelayShowObjects, o => Assert.False(o.ActiveSelf));
            Assert.Equal(0, failedPopups(world));
        }
        if (failure == Failure.StopsMidScene)
        {
            world.Host.Step(10);
            Assert.All(scene.m_DelayShowObjects, o => Assert.True(o.ActiveSelf));
            Assert.False(view.m_Background!.ActiveSelf);
        }

        world.Host.StepSeconds(WebCamTexture.DefaultFrameTimeout + 1);

        Assert.Equal(sceneName, world.Engine.Scenes.ActiveScene.Name);
        Assert.All(scene.m_DelayShowObjects, o => Assert.True(o.ActiveInHierarchy));
        Assert.True(view.m_Background!.ActiveInHierarchy);
        Assert.Equal(CameraClearFlags.Depth, Camera.Main(world.Engine)!.ClearFlags);
        Assert.Null(view.image!.Texture);
        Assert.False(view.m_FitSwitch!.m_Button!.ActiveSelf);
        Assert.Null(view.activeCameraTexture);
        Assert.All(world.Cameras.Opened, s => Assert.False(s.IsStarted));
        Assert.Equal(1, failedPopups(world));

        world.ClosePopup();
        world.Host.StepSeconds(WebCamTexture.DefaultFrameTimeout * 2);
        Assert.Equal(0, failedPopups(world));
        Assert.All(scene.m_DelayShowObjects, o => Assert.True(o.ActiveInHierarchy));
    }

    [Fact]
    public void AWorkingCameraIsNeverGivenUp()
    {
        using var world = new CameraWorld();
        open(world, SceneName.BATTLE, practice: false);

        world.Host.StepSeconds(WebCamTexture.DefaultFrameTimeout * 2);

        Assert.Equal(0, failedPopups(world));
        Assert.True(world.Find<CameraUIControl>().activeCameraTexture!.IsPlaying);
    }
}
