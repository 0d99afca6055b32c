using Tavlo.Engine.Input;

namespace Tavlo.Game.Tests;

[Collection(GameStaticsCollection.Name)]
public sealed class PhotoTests
{
    private static readonly DateTime AfternoonShot = new(2018, 7, 21, 15, 4, 5, DateTimeKind.Local);

    [Fact]
    public void APhotoAtFourMinutesPastThreeInTheAfternoonIsNamedOnTheTwelveHourClockAndShownInThePreview()
    {
        using var world = new CameraWorld();
        world.Host.Clock.Now = AfternoonShot;
        var scene = OpenLive(world);

        scene.takePics();
        world.Host.Step(2);

        Assert.Equal(["TAVLO_2018_07_21_03_04_05.png"], world.Photos(world.DataFolder));
        Assert.Equal(Path.Combine(world.DataFolder, "TAVLO_2018_07_21_03_04_05.png"), scene.m_imagePath);
        Assert.True(scene.m_PreviewImage!.Transform.Parent!.GameObject.ActiveSelf);
        Assert.False(scene.m_ButtonTakePhoto!.GameObject.ActiveSelf, "the shutter shows through the preview");
        Assert.NotNull(scene.m_PreviewImage.Sprite);
        Assert.Equal((1080, 1920), (scene.m_TexScreen!.Width, scene.m_TexScreen.Height));
        Assert.False(scene.m_IsTakingPhoto);
        Assert.Contains(world.Sandbox.Log.Entries, e => e.Message == "Save screenshot at " + scene.m_imagePath);
    }

    [Fact]
    public void APhotoWhoseNameIsTakenGetsASuffixInsteadOfReplacingTheOlderOne()
    {
        using var world = new CameraWorld();
        world.Host.Clock.Now = AfternoonShot;
        var scene = OpenLive(world);
        string older = Path.Combine(world.DataFolder, "TAVLO_2018_07_21_03_04_05.png");
        File.WriteAllText(older, "the morning's photo");

        scene.takePics();
        world.Host.Step(2);

        Assert.Equal("the morning's photo", File.ReadAllText(older));
        Assert.Equal(Path.Combine(world.DataFolder, "TAVLO_2018_07_21_03_04_05_2.png"), scene.m_imagePath);
        Assert.True(new FileInfo(scene.m_imagePath).Length > 1000);
    }

    [Fact]
    public void TwoPressesOfTheShutterInOneFrameTakeOnePhoto()
    {
        using var world = new CameraWorld();
        var scene = OpenLive(world);

        scene.takePics();
        scene.takePics();
        world.Host.Step(3);

        Assert.Single(world.Photos(world.DataFolder));
    }

    [Fact]
    public void ReleasingTheKKeyTakesAPhoto()
    {
        using var world = new CameraWorld();
        OpenLive(world);

        pressPhotoKey(world);

        Assert.Single(world.Photos(world.DataFolder));
    }

    [Theory]
    [InlineData("over the preview")]
    [InlineData("in the wait before the album save")]
    [InlineData("over the result popup")]
    [InlineData("over the help panel")]
    public void ThePhotoKeyDoesNothingWhereTheShutterCannotBeTapped(string when)
    {
        using var world = new CameraWorld();
        var scene = when == "over the help panel" ? OpenLive(world) : takePhoto(world);
        string[] before = world.Photos(world.DataFolder);
        switch (when)
        {
            case "in the wait before the album save":
                scene.onSave();
                world.Host.StepSeconds(0.3f);
                break;
            case "over the result popup":
                scene.nativeCallBack("ok");
                break;
            case "over the help panel":
                scene.onButtonHelp();
                break;
        }

        pressPhotoKey(world);
        world.Host.StepSeconds(1);

        Assert.Equal(before, world.Photos(world.DataFolder));
        Assert.All(world.Plugin.SavedToAlbum, saved => Assert.Equal(before, new[] { Path.GetFileName(saved) }));
    }

    [Theory]
    [InlineData(CommonData.MIN_FREESPACE_TO_SAVE, true)]
    [InlineData(CommonData.MIN_FREESPACE_TO_SAVE - 1L, false)]
    public void ThePhotoIsSavedFromTenMebibytesOfFreeSpaceAndBelowThatThePlayerIsTold(long free, bool saves)
    {
        using var world = new CameraWorld();
        world.Plugin.FreeSpace = free;
        var scene = takePhoto(world);

        scene.onSave();
        world.Host.StepSeconds(1.2f);

        Assert.Equal(saves, world.Plugin.SavedToAlbum.Count == 1);
        Assert.Equal(saves ? null : CommonCameraScene.FREE_SPACE_MESSAGE, world.OpenPopup?.m_LbMessage!.Value);
        if (saves)
            return;
        world.ClosePopup();
        Assert.Empty(world.Photos(world.DataFolder));
        Assert.False(scene.m_PreviewImage!.Transform.Parent!.GameObject.ActiveSelf);
    }

    [Fact]
    public void ASavedPhotoLandsInTheAlbumAndClosingTheResultLeavesNoPhotoInTheDataFolder()
    {
        using var world = new CameraWorld();
        world.Host.Clock.Now = AfternoonShot;
        var scene = takePhoto(world);

        scene.onSave();
        Assert.True(scene.m_Loading!.ActiveSelf);
        world.Host.StepSeconds(1.2f);

        Assert.Equal(["TAVLO_2018_07_21_03_04_05.png"], world.Photos(world.Album));
        Assert.Equal(Path.Combine(world.Album, "TAVLO_2018_07_21_03_04_05.png"), Assert.Single(world.Plugin.SavedToAlbum));
        Assert.False(scene.m_Loading.ActiveSelf);
        Assert.True(scene.m_Popup!.ActiveSelf);
        Assert.True(scene.m_IsSavePhotoSuccess);
        Assert.Equal(CommonCameraScene.SAVED_MESSAGE, scene.m_TextPopupMessage!.Value);

        scene.onClosePopup();
        Assert.False(scene.m_Popup.ActiveSelf);
        Assert.Empty(world.Photos(world.DataFolder));
        Assert.Single(world.Photos(world.Album));
    }

    [Fact]
    public void AnAlbumPhotoOfTheSameNameIsKeptAndTheNewOneGetsASuffix()
    {
        using var world = new CameraWorld();
        world.Host.Clock.Now = AfternoonShot;
        Directory.CreateDirectory(world.Album);
        File.WriteAllText(Path.Combine(world.Album, "TAVLO_2018_07_21_03_04_05.png"), "the morning's photo");
        var scene = takePhoto(world);

        scene.onSave();
        world.Host.StepSeconds(1.2f);

        Assert.Equal("the morning's photo", File.ReadAllText(Path.Combine(world.Album, "TAVLO_2018_07_21_03_04_05.png")));
        Assert.Equal(["TAVLO_2018_07_21_03_04_05.png", "TAVLO_2018_07_21_03_04_05_2.png"], world.Photos(world.Album));
    }

    [Fact]
    public void WithoutAnAnswerFromTheAlbumTheWatchdogReportsTheFailureAfterThreeSeconds()
    {
        using var world = new CameraWorld();
        world.Plugin.AlbumAnswer = null;
        var scene = takePhoto(world);

        scene.onSave();
        world.Host.StepSeconds(1 + 2.9f);
        Assert.False(scene.m_Popup!.ActiveSelf);
        world.Host.StepSeconds(0.2f);

        Assert.True(scene.m_Popup.ActiveSelf);
        Assert.False(scene.m_IsSavePhotoSuccess);
        Assert.Equal(CommonCameraScene.SAVE_FAILED_MESSAGE, scene.m_TextPopupMessage!.Value);
        Assert.Contains(world.Sandbox.Log.Entries, e => e.Message == "No callback, auto failed!!!");
    }

    [Fact]
    public void ARefusedStoragePermissionShowsTheScenesPopupAndWritesNothingToTheAlbum()
    {
        using var world = new CameraWorld();
        world.Plugin.StorageAllowed = false;
        var scene = takePhoto(world);

        scene.onSave();
        world.Host.StepSeconds(1.2f);

        Assert.Empty(world.Plugin.SavedToAlbum);
        Assert.False(scene.m_Loading!.ActiveSelf);
        Assert.Equal(CommonCameraScene.STORAGE_PERMISSION_MESSAGE, world.OpenPopup?.m_LbMessage!.Value);
        world.ClosePopup();
        Assert.Empty(world.Photos(world.DataFolder));
    }

    [Theory]
    [InlineData("ok", true)]
    [InlineData("saved,ok", true)]
    [InlineData("ok,/media/TAVLO_1.png", true)]
    [InlineData("ok ", false)]
    [InlineData("saved, ok", false)]
    [InlineData("failed", false)]
    [InlineData("", false)]
    public void TheAlbumAnswerSucceedsOnlyWithAPieceThatIsExactlyOk(string message, bool success)
    {
        using var world = new CameraWorld();
        var scene = OpenLive(world);

        scene.nativeCallBack(message);

        Assert.Equal(success, scene.m_IsSavePhotoSuccess);
        Assert.Equal(success ? CommonCameraScene.SAVED_MESSAGE : CommonCameraScene.SAVE_FAILED_MESSAGE, scene.m_TextPopupMessage!.Value);
    }

    private static void pressPhotoKey(CameraWorld world)
    {
        world.Host.InputDevice.KeyDown(Key.K);
        world.Host.Step();
        world.Host.InputDevice.KeyUp(Key.K);
        world.Host.Step(3);
    }

    private static ARCameraScene OpenLive(CameraWorld world)
    {
        world.Open(SceneName.AR);
        world.Host.Step(5);
        return world.Find<ARCameraScene>();
    }

    private static ARCameraScene takePhoto(CameraWorld world)
    {
        var scene = OpenLive(world);
        scene.takePics();
        world.Host.Step(2);
        Assert.Single(world.Photos(world.DataFolder));
        return scene;
    }
}
