using Tavlo.Engine.Input;

namespace Tavlo.Game.Tests;

[Collection(GameStaticsCollection.Name)]
public sealed class ServantGetSceneTests
{
    [Fact]
    public void FromTheShutterUntilRetakeTheThrowingIsOffAndTheServantFrozen()
    {
        using var world = new CameraWorld();
        var scene = openCapture(world);
        var thrower = scene.m_CanvasControl!;
        var character = scene.m_Character!;

        scene.takePics();
        Assert.False(thrower.shouldThrow);
        Assert.True(character.ShouldPause);
        Assert.All(scene.m_CaptureIgnoreObjects, o => Assert.False(o.ActiveSelf));
        world.Host.Step(2);

        Assert.Single(world.Photos(world.DataFolder));
        Assert.True(scene.m_PreviewImage!.Transform.Parent!.GameObject.ActiveSelf);
        // The stone and shutter buttons would show through the preview between its own two.
        var stoneButton = scene.m_DelayShowObjects[0];
        Assert.False(stoneButton.ActiveSelf);
        Assert.False(scene.m_ButtonTakePhoto!.GameObject.ActiveSelf);
        Assert.All(scene.m_CaptureIgnoreObjects.Except([stoneButton, scene.m_ButtonTakePhoto.GameObject]), o => Assert.True(o.ActiveSelf));
        Assert.False(thrower.shouldThrow);
        Assert.True(character.ShouldPause);

        scene.onRetakePics();
        Assert.All(scene.m_CaptureIgnoreObjects, o => Assert.True(o.ActiveSelf));
        Assert.True(thrower.shouldThrow);
        Assert.False(character.ShouldPause);
        Assert.Empty(world.Photos(world.DataFolder));
    }

    [Fact]
    public void ARefusedCameraStillLetsTheCaptureGoOnOnceThePopupIsClosed()
    {
        using var world = new CameraWorld();
        world.Plugin.CameraAllowed = false;
        CommonData.s_ServantIdTaking = 12;
        world.Open(SceneName.BATTLE);
        world.Host.Step(3);
        var scene = world.Find<ServantGetScene>();
        Assert.All(scene.m_DelayShowObjects, o => Assert.False(o.ActiveSelf));

        world.ClosePopup();

        Assert.All(scene.m_DelayShowObjects, o => Assert.True(o.ActiveSelf));
        Assert.Equal(SceneName.BATTLE, world.Engine.Scenes.ActiveScene.Name);
        Assert.Contains(world.Sandbox.Log.Entries, e => e.Message == "Battle with servant 12");
    }

    [Fact]
    public void DuringTheTutorialTheShutterCannotBePressed()
    {
        using var world = new CameraWorld();
        CommonData.LastTutorialIndex = 2;

        var scene = openCapture(world);

        Assert.False(scene.m_ButtonTakePhoto!.Interactable);
        world.Host.InputDevice.KeyDown(Key.K);
        world.Host.Step();
        world.Host.InputDevice.KeyUp(Key.K);
        world.Host.Step(3);
        Assert.Empty(world.Photos(world.DataFolder));
    }

    [Fact]
    public void BackLeavesForTheMapOnceButNotInThePracticeCaptureNorAfterTheCatch()
    {
        using (var world = new CameraWorld())
        {
            var scene = openCapture(world);
            scene.m_ButtonBack!.OnClick.Invoke();
            scene.m_ButtonBack.OnClick.Invoke();
            world.Host.Step(90);
            Assert.Single(world.Sandbox.Log.Entries, e => e.Message == "Scene \"Map\" loaded");
            Assert.Equal(-1, CommonData.s_ServantIdTaking);
        }
        using (var world = new CameraWorld())
        {
            var scene = openCapture(world);
            scene.m_HitCounter!.flg = true;
            scene.backToMap();
            world.Host.Step(90);
            Assert.Equal(SceneName.BATTLE, world.Engine.Scenes.ActiveScene.Name);
        }
        using (var world = new CameraWorld())
        {
            CommonData.LastTutorialIndex = 2;
            var scene = openCapture(world);
            Assert.False(scene.m_ButtonBack!.GameObject.ActiveSelf);
        }
    }

    private static ServantGetScene openCapture(CameraWorld world)
    {
        CommonData.s_ServantIdTaking = 12;
        world.Open(SceneName.BATTLE);
        world.Host.Step(5);
        var scene = world.Find<ServantGetScene>();
        Assert.All(scene.m_DelayShowObjects, o => Assert.True(o.ActiveSelf));
        return scene;
    }
}
