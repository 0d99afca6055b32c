using Tavlo.Desktop.Platform;
using Tavlo.Engine.Graphics;
using Tavlo.Engine.Hosting;
using Tavlo.Engine.Objects;
using Tavlo.Engine.Platform;
using Tavlo.Game;
using Tavlo.Settings;

namespace Tavlo.EndToEnd.Tests;

/// <summary>The desktop's utility plug-in and device stand-ins on a headless engine, as the settings choose them.</summary>
public sealed class DesktopUtilsPluginTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly string _media = Directory.CreateTempSubdirectory("tavlo-media-").FullName;

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_media, recursive: true);
    }

    private sealed class Listener : Behaviour
    {
        public readonly List<(string Message, long Frame)> Heard = [];

        public void receiveMessage(string message) => Heard.Add((message, Engine.Time.FrameCount));
    }

    [Fact]
    public void TheSettingsAnswerThePermissionsGrantedUnlessDenied()
    {
        var permissions = DesktopDevices.Permissions(new TavloSettings().With(storagePermission: "denied"));
        var plugin = register(permissions);

        Assert.True(plugin.Call<bool>("checkPermission", BaseUtils.CAMERA_PERMISSION));
        Assert.False(plugin.Call<bool>("checkSavePhotoPermission"));
        Assert.True(DesktopDevices.Permissions(new TavloSettings()).IsGranted(DesktopUtilsPlugin.StoragePermission));
    }

    [Fact]
    public void TheMediaFolderFreeSpaceAndDensityComeFromThisMachine()
    {
        var plugin = register(new SettablePermissions());

        Assert.Equal(_media, plugin.Call<string>("getMediaFolderDevicePath"));
        long free = plugin.Call<long>("getFreeDiskSpace");
        Assert.InRange(free, 1, new DriveInfo(Path.GetPathRoot(_host.Folders.PersistentData)!).TotalSize);
        Assert.Equal(1.5f, plugin.Call<float>("getDeviceDensity"));
        Assert.Throws<MissingMethodException>(() => plugin.Call<bool>("vibrate"));
    }

    [Fact]
    public void WithoutAMediaFolderSettingTheAlbumIsTheProductsFolderInTheUsersPictures()
    {
        var home = new Dictionary<string, string?> { ["HOME"] = "/home/hana", ["XDG_CONFIG_HOME"] = _media };

        Assert.Equal("/home/hana", DesktopDevices.MediaFolder(new TavloSettings(), home));
        File.WriteAllText(Path.Combine(_media, "user-dirs.dirs"), "XDG_PICTURES_DIR=\"/data/photos/Pictures\"\n");
        Assert.Equal("/data/photos", DesktopDevices.MediaFolder(new TavloSettings(), home));
        Assert.Equal("/mnt/media", DesktopDevices.MediaFolder(new TavloSettings().With(mediaFolder: "/mnt/media"), home));
    }

    [Fact]
    public void AnAlbumSaveAnswersOkForAWholePhotoAndFailedOtherwiseOnALaterFrame()
    {
        var plugin = register(new SettablePermissions());
        var listener = _host.Engine.CreateObject(NativeListener.kGameObjectName).AddComponent(new Listener());
        string photo = Path.Combine(_media, "TAVLO_2018_07_21_03_04_05.png");
        File.WriteAllBytes(photo, new Bitmap(8, 8).EncodePng());
        string broken = Path.Combine(_media, "TAVLO_broken.png");
        File.WriteAllBytes(broken, [0x89, (byte)'P', (byte)'N', (byte)'G']);
        _host.Step();
        long frame = _host.Engine.Time.FrameCount;

        plugin.Call("savePhotoToAlbum", photo);
        plugin.Call("savePhotoToAlbum", broken);
        plugin.Call("savePhotoToAlbum", Path.Combine(_media, "missing.png"));
        Assert.Empty(listener.Heard);
        _host.Step();

        Assert.Equal([("ok", frame + 1), ("failed", frame + 1), ("failed", frame + 1)], listener.Heard);
    }

    [Theory]
    [InlineData("synthetic", 1)]
    [InlineData("none", 0)]
    public void TheCameraSettingChoosesTheTestPatternOrNoCamera(string camera, int devices)
    {
        var settings = new TavloSettings().With(camera: camera);

        Assert.Equal(devices, DesktopDevices.Cameras(settings, _host.Engine.Log).Devices.Count);
    }

    [Fact]
    public void AnUnknownDeviceSettingIsRefusedWithTheChoices()
    {
        var error = Assert.Throws<InvalidDataException>(() => new TavloSettings().With(camera: "webcam"));

        Assert.Contains("flashcap, synthetic, none", error.Message);
    }

    private INativeObject register(IPermissions permissions)
    {
        DesktopUtilsPlugin.Register(_host.Engine, permissions, _media, () => 1.5f);
        return NativeBridge.Of(_host.Engine).CreateObject(BaseUtils.CLASS_NAME)!;
    }
}
