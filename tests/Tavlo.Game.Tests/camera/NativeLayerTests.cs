using Tavlo.Engine.Graphics;
using Tavlo.Engine.Platform;
using Tavlo.Engine.UI;

namespace Tavlo.Game.Tests;

[Collection(GameStaticsCollection.Name)]
public sealed class NativeLayerTests
{
    private sealed class Recorder(string name, List<string> heard, Action<Recorder>? during = null) : INativeListener
    {
        public void nativeCallBack(string message)
        {
            heard.Add(name + ":" + message);
            during?.Invoke(this);
        }
    }

    [Fact]
    public void AListenerThatUnregistersItselfDuringTheCallNeitherSkipsNorRepeatsAnother()
    {
        using var world = new CameraWorld();
        var listener = NativeListener.getInstance()!;
        var heard = new List<string>();
        var first = new Recorder("first", heard);
        var leaving = new Recorder("leaving", heard, self => listener.unRegisterListener(self));
        var last = new Recorder("last", heard);
        listener.registerListener(first);
        listener.registerListener(leaving);
        listener.registerListener(last);

        listener.receiveMessage("ok");
        listener.receiveMessage("again");

        Assert.Equal(["last:ok", "leaving:ok", "first:ok", "last:again", "first:again"], heard);
    }

    [Fact]
    public void TheNativeSidesMessageReachesTheListenerObjectByNameOnALaterFrame()
    {
        using var world = new CameraWorld();
        var listener = NativeListener.getInstance()!;
        var heard = new List<string>();
        listener.registerListener(new Recorder("scene", heard));
        world.Host.Step();
        Assert.Equal(NativeListener.kGameObjectName, listener.GameObject.Name);

        NativeBridge.Of(world.Engine).SendMessage(NativeListener.kGameObjectName, "receiveMessage", "ok,done");
        Assert.Empty(heard);
        world.Host.Step();

        Assert.Equal(["scene:ok,done"], heard);
    }

    [Fact]
    public void APhotoInTheDataFolderIsCopiedUnderItsNameIntoTheAlbumAndTheSourceStays()
    {
        using var world = new CameraWorld();
        Directory.CreateDirectory(world.DataFolder);
        string photo = Path.Combine(world.DataFolder, "TAVLO_2018_07_21_03_04_05.png");
        File.WriteAllBytes(photo, new Bitmap(4, 4).EncodePng());

        BaseUtils.savePhotoToAlbum(photo);

        string copy = Path.Combine(world.MediaFolder, "Pictures", "Tavlo", "TAVLO_2018_07_21_03_04_05.png");
        Assert.Equal(File.ReadAllBytes(photo), File.ReadAllBytes(copy));
        Assert.Equal([copy], world.Plugin.SavedToAlbum);
    }

    [Fact]
    public void AMissingPhotoIsNotHandedToTheAlbum()
    {
        using var world = new CameraWorld();

        BaseUtils.savePhotoToAlbum(Path.Combine(world.DataFolder, "TAVLO_gone.png"));

        Assert.Empty(world.Plugin.SavedToAlbum);
        Assert.False(Directory.Exists(world.Album));
    }

    [Fact]
    public void TheDensityIsAskedOnceAndAZeroAnswerIsAskedAgain()
    {
        using var world = new CameraWorld();
        world.Plugin.Density = 0;
        Assert.Equal(0, BaseUtils.getDeviceDensity());
        world.Plugin.Density = 2.5f;
        Assert.Equal(2.5f, BaseUtils.getDeviceDensity());
        world.Plugin.Density = 3;
        Assert.Equal(2.5f, BaseUtils.getDeviceDensity());
        Assert.Equal(2, world.Plugin.DensityQuestions);
    }

    [Fact]
    public void AnElementViewScalesOnlyThePreferredSizesThatAreSet()
    {
        using var world = new CameraWorld();
        var element = world.Engine.CreateObject("Row").AddComponent(new LayoutElement { PreferredHeight = 100, PreferredWidth = -1 });

        element.GameObject.AddComponent(new UIElementView());

        Assert.Equal(200, element.PreferredHeight);
        Assert.Equal(-1, element.PreferredWidth);
    }

    [Fact]
    public void WithoutThePlugInThePermissionsAreRefusedAndNoSpaceIsFree()
    {
        using var sandbox = new GameSandbox();

        Assert.Equal(PermissionCode.Denied, BaseUtils.checkPermissionTakePhoto());
        Assert.Equal(PermissionCode.Denied, BaseUtils.checkPermissionSavePhoto());
        Assert.Equal(0, BaseUtils.getFreeDiskSpace());
        Assert.Single(sandbox.Log.Entries, e => e.Message == "Native plug-in not available: " + BaseUtils.CLASS_NAME);
    }

    [Theory]
    [InlineData(1f, 0f, 0f, 1f, 0f, 0f, 0f, 0f, 1f, 0f, 0f, 1f)]
    [InlineData(1f, 0f, 0f, 1f, 0f, 0f, 1f, 1f, 0f, 0f, 1f, 1f)]
    [InlineData(1f, 0f, 0f, 1f, 0f, 0f, 0.5f, 0.5f, 0.5f, 0f, 0.5f, 1f)]
    public void ALaterCameraIsLaidOverTheEarlierPictureByItsOpacity(float sr, float sg, float sb, float sa, float br, float bg, float bb, float ba, float er, float eg, float eb, float ea)
    {
        var mixed = CommonCameraScene.BlendColor(new Color(sr, sg, sb, sa), new Color(br, bg, bb, ba));

        Assert.Equal(new Color(er, eg, eb, ea), mixed);
    }
}
