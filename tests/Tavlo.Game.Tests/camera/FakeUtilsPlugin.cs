using Tavlo.Engine.Platform;

namespace Tavlo.Game.Tests;

/// <summary>The native utility plug-in as a test sets it: its answers, and whether and how it answers an album save.</summary>
public sealed class FakeUtilsPlugin(NativeBridge bridge, string mediaFolder) : INativeObject
{
    public bool CameraAllowed { get; set; } = true;

    public bool StorageAllowed { get; set; } = true;

    public long FreeSpace { get; set; } = long.MaxValue;

    public float Density { get; set; } = 2;

    /// <summary>The message sent for an album save; null: no answer at all.</summary>
    public string? AlbumAnswer { get; set; } = "ok";

    public List<string> SavedToAlbum { get; } = [];

    public int DensityQuestions { get; private set; }

    public void Call(string method, params object?[] args)
    {
        if (method != "savePhotoToAlbum")
            throw new MissingMethodException(BaseUtils.CLASS_NAME, method);
        SavedToAlbum.Add((string)args[0]!);
        if (AlbumAnswer != null)
            bridge.SendMessage(NativeListener.kGameObjectName, "receiveMessage", AlbumAnswer);
    }

    public T Call<T>(string method, params object?[] args) => (T)(method switch
    {
        "getDeviceDensity" => (object)askDensity(),
        "checkPermission" => CameraAllowed,
        "checkSavePhotoPermission" => StorageAllowed,
        "getMediaFolderDevicePath" => mediaFolder,
        "getFreeDiskSpace" => FreeSpace,
        _ => throw new MissingMethodException(BaseUtils.CLASS_NAME, method),
    });

    private float askDensity()
    {
        DensityQuestions++;
        return Density;
    }
}
