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
        permissions.Set(DesktopUtilsPlugin.StoragePermission, settings.StoragePermission == "granted");
        return permissions;
    }

    /// <summary>
    /// The media folder of the settings; else the folder that holds the user's Pictures folder, so the
    /// album is the product's folder in it (beside the share folder); else, for a Pictures folder of
    /// another name, the user's home (album ~/Pictures/ + the product name).
    /// </summary>
    public static string MediaFolder(TavloSettings settings, IReadOnlyDictionary<string, string?>? environment = null)
    {
        if (settings.MediaFolder.Length > 0)
            return settings.MediaFolder;
        string pictures = Path.TrimEndingDirectorySeparator(PicturesFolder.Locate(environment));
        var comparison = OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        return string.Equals(Path.GetFileName(pictures), "Pictures", comparison) && Path.GetDirectoryName(pictures) is { } parent
            ? parent
            : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
    }

    public static void RegisterPlugins(GameEngine engine, TavloSettings settings, IPermissions permissions, Func<float> density)
        => DesktopUtilsPlugin.Register(engine, permissions, MediaFolder(settings), density);
}
