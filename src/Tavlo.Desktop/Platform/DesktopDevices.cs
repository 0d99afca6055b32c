using Tavlo.Engine.Devices;
using Tavlo.Engine.Hosting;
using Tavlo.Engine.Logging;
using Tavlo.Engine.Platform;
using Tavlo.Game;
using Tavlo.Settings;

namespace Tavlo.Desktop.Platform;

/// <summary>The desktop's stand-ins for the device's camera, motion sensor, permissions and utility plug-in, chosen by the settings.</summary>
public static class DesktopDevices
{
    public static ICameraDevices Cameras(TavloSettings settings, Log log) => settings.Camera switch
    {
        "synthetic" => new SyntheticCameraDevices(),
        "none" => new NoCameraDevices(),
        _ => new FlashCapCameraDevices(log),
    };

    public static IGyroscopeDevice Gyroscope(TavloSettings settings)
        => settings.Gyroscope == "mouse" ? new MouseGyroscope() : new NoGyroscope();

    public static SettablePermissions Permissions(TavloSettings settings)
    {
        var permissions = new SettablePermissions();
        permissions.Set(BaseUtils.CAMERA_PERMISSION, settings.CameraPermission == "granted");
        permissions.Set(DesktopUtilsPlugin.STORAGE_PERMISSION, settings.StoragePermission == "granted");
        return permissions;
    }

    /// <summary>The media folder of the settings, or the user's home, so the album is ~/Pictures/ + the product name.</summary>
    public static string MediaFolder(TavloSettings settings)
        => settings.MediaFolder.Length > 0 ? settings.MediaFolder : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

    public static void RegisterPlugins(GameEngine engine, TavloSettings settings, IPermissions permissions, Func<float> density)
        => DesktopUtilsPlugin.Register(engine, permissions, MediaFolder(settings), density);
}
