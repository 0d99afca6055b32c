using Tavlo.Engine.Hosting;
using Tavlo.Engine.Platform;
using Tavlo.Game;

namespace Tavlo.Desktop.Platform;

/// <summary>
/// The desktop's native utility plug-in: permissions as the settings answer them, the window's
/// scale as the density, the media folder whose "Pictures" holds the album, the free space of the
/// data folder's drive. An album save answers "ok" when the copy is a whole PNG file there, else
/// "failed", as a message to "[NativeListener]" that arrives on a later frame on the engine's thread.
/// </summary>
public sealed class DesktopUtilsPlugin(GameEngine engine, IPermissions permissions, string mediaFolder, Func<float> density) : INativeObject
{
    public const string StoragePermission = "android.permission.WRITE_EXTERNAL_STORAGE";
    public const string OK = "ok";
    public const string FAILED = "failed";

    private static readonly byte[] PngSignature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Offers the plug-in to the game under its class name.</summary>
    public static void Register(GameEngine engine, IPermissions permissions, string mediaFolder, Func<float> density)
        => NativeBridge.Of(engine).Register(BaseUtils.CLASS_NAME, () => new DesktopUtilsPlugin(engine, permissions, mediaFolder, density));

    public void Call(string method, params object?[] args)
    {
        if (method != "savePhotoToAlbum")
            throw new MissingMethodException(BaseUtils.CLASS_NAME, method);
        string answer = args is [string path] && IsWholePng(path) ? OK : FAILED;
        NativeBridge.Of(engine).SendMessage(NativeListener.kGameObjectName, "receiveMessage", answer);
    }

    public T Call<T>(string method, params object?[] args)
    {
        object answer = method switch
        {
            "getDeviceDensity" => density(),
            "checkPermission" when args is [string permission] => permissions.IsGranted(permission),
            "checkSavePhotoPermission" => permissions.IsGranted(StoragePermission),
            "getMediaFolderDevicePath" => Path.TrimEndingDirectorySeparator(Path.GetFullPath(mediaFolder)),
            "getFreeDiskSpace" => FreeSpace(engine.Folders.PersistentData),
            _ => throw new MissingMethodException(BaseUtils.CLASS_NAME, method),
        };
        return (T)answer;
    }

    /// <summary>The free bytes of the drive that holds <paramref name="folder"/>: the mounted drive with the longest matching root.</summary>
    public static long FreeSpace(string folder)
    {
        string full = Path.GetFullPath(folder);
        var drive = DriveInfo.GetDrives()
            .Where(d => d.IsReady && IsUnder(full, d.RootDirectory.FullName))
            .MaxBy(d => d.RootDirectory.FullName.Length);
        return drive?.AvailableFreeSpace ?? 0;
    }

    private static bool IsUnder(string path, string root)
    {
        string withSeparator = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        // Windows paths are the same whatever their case ("c:\" is "C:\").
        var comparison = OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        return string.Equals(path, Path.TrimEndingDirectorySeparator(root), comparison) || path.StartsWith(withSeparator, comparison);
    }

    private static bool IsWholePng(string path)
    {
        try
        {
            var bytes = File.ReadAllBytes(path);
            return bytes.AsSpan().StartsWith(PngSignature) && Tavlo.Engine.Graphics.Bitmap.TryDecode(bytes, out _);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
