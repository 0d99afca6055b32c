using Tavlo.Engine.Platform;
using Tavlo.Engine.Storage;

namespace Tavlo.Game;

/// <summary>The gateway to the native utility plug-in: density, permissions, free space and the photo album.</summary>
public static partial class BaseUtils
{
    public const string CLASS_NAME = "jp.corvane.core.utils.BaseUtils";
    public const string CAMERA_PERMISSION = "android.permission.CAMERA";

    private static INativeObject? sJO;
    private static float sDensity;
    private static bool s_WarnedMissing;

    static BaseUtils() => GameRuntime.RegisterReset(() =>
    {
        sJO = null;
        sDensity = 0;
        s_WarnedMissing = false;
    });

    /// <summary>The screen's density factor, asked once and cached; an answer of 0 is asked again next time.</summary>
    public static float getDeviceDensity()
    {
        if (sDensity == 0)
            sDensity = askNative("getDeviceDensity", 0f);
        return sDensity;
    }

    public static PermissionCode checkPermissionTakePhoto()
        => askNative("checkPermission", false, CAMERA_PERMISSION) ? PermissionCode.Authorized : PermissionCode.Denied;

    public static PermissionCode checkPermissionSavePhoto()
        => askNative("checkSavePhotoPermission", false) ? PermissionCode.Authorized : PermissionCode.Denied;

    /// <summary>Free bytes of the device storage; 0 when the plug-in cannot tell.</summary>
    public static long getFreeDiskSpace() => askNative("getFreeDiskSpace", 0L);

    /// <summary>
    /// Copies the photo at <paramref name="imagePath"/> into the album folder (media root + "/Pictures/" +
    /// the product name) under its own name, or a free variant of it when a photo of that name is
    /// already there, and hands the copy to the plug-in, which answers "[NativeListener]" later.
    /// A missing file or folder sends nothing: the caller's watchdog reports the failure.
    /// </summary>
    public static void savePhotoToAlbum(string imagePath)
    {
        if (!File.Exists(imagePath))
            return;
        string root = askNative("getMediaFolderDevicePath", "");
        if (root.Length == 0)
            return;
        string folder = root + "/Pictures/" + GameRuntime.Settings.ProductName;
        try
        {
            Directory.CreateDirectory(folder);
            string dest = PhotoFiles.unusedPath(folder, Path.GetFileName(imagePath));
            AtomicFile.WriteAllBytes(dest, File.ReadAllBytes(imagePath), overwrite: false);
            tellNative("savePhotoToAlbum", dest);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            GameRuntime.Log.Warning("Copying the photo to the album failed: " + ex.Message);
        }
    }

    private static INativeObject? plugin()
    {
        if (sJO is null)
        {
            sJO = NativeBridge.Of(GameRuntime.RunningEngine).CreateObject(CLASS_NAME);
            if (sJO is null && !s_WarnedMissing)
            {
                s_WarnedMissing = true;
                GameRuntime.Log.Warning("Native plug-in not available: " + CLASS_NAME);
            }
        }
        return sJO;
    }

    private static T askNative<T>(string method, T fallback, params object?[] args)
    {
        var native = plugin();
        if (native is null)
            return fallback;
        try
        {
            return native.Call<T>(method, args);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            GameRuntime.Log.Warning("Native call " + method + " failed: " + ex.Message);
            return fallback;
        }
    }

    private static void tellNative(string method, params object?[] args)
    {
        var native = plugin();
        if (native is null)
            return;
        try
        {
            native.Call(method, args);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            GameRuntime.Log.Warning("Native call " + method + " failed: " + ex.Message);
        }
    }
}
