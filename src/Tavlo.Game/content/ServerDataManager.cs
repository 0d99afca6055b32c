using System.Collections;
using Tavlo.Engine.Assets;
using Tavlo.Engine.Tasks;

namespace Tavlo.Game;

/// <summary>
/// The process-wide store of asset archives: reads the resource configuration, opens archives on
/// demand, hands out their assets by path and closes them again to free memory. Downloaded archive
/// files stay enciphered at the head on disk except while they are open.
/// </summary>
public partial class ServerDataManager : BaseModel<ServerDataManager>
{
    private const string ASSET_ROOT = "assets/_databundle/";
    private const string KEY_SERVANT_ICON = "servanticon";
    private const string KEY_ENDING = "ending";
    private const float REFRESH_MEMORY_INTERVAL = 15f;

    public ResourceConfigInfo m_Config = new();
    public bool m_IsPaused = true;
    /// <summary>Open archives by file name; a null entry marks an archive that failed to open.</summary>
    public Dictionary<string, AssetArchive?> m_ListAssetBundle = [];
    public List<string> m_ListAssetBundleRequesting = [];
    public List<string> m_ListAssetBundleKeep = [];
    public bool m_IsValidated;
    public static float s_TimeRefreshMemory;

    static ServerDataManager() => GameRuntime.RegisterReset(() => s_TimeRefreshMemory = 0);

    public bool IsEndingDownloaded { get; set; }

    public bool IsPaused
    {
        get => m_IsPaused;
        set
        {
            if (m_IsPaused == value)
                return;
            m_IsPaused = value;
            if (value)
                refreshMemorry();
        }
    }

    private static AssetService assets => AssetService.Of(GameRuntime.RunningEngine);

    private static string persistentPath(string fileName) => GameRuntime.Folders.PersistentData + "/" + fileName;

    public override void init()
    {
        base.init();
        m_IsValidated = false;
        loadConfig();
        checkEndingDownload();
    }

    public ResourceConfigInfo getResourceConfig() => m_Config;

    public bool isValidate() => m_IsValidated;

    /// <summary>The asset "assets/_databundle/" + <paramref name="path"/> of the archive <paramref name="assetbundleName"/>, opening it now if needed.</summary>
    public T? Load<T>(string path, string assetbundleName) where T : class
    {
        if (!m_Config.m_ListPackInfo.TryGetValue(assetbundleName, out var pack))
            return null;
        return openAssetBundle(pack)?.Load<T>(ASSET_ROOT + path);
    }

    /// <summary>Decodes the pictures at <paramref name="paths"/> of one archive side by side, ahead of their direct loads (opening the archive now if needed).</summary>
    public void preloadSprites(IEnumerable<string> paths, string assetbundleName)
    {
        if (m_Config.m_ListPackInfo.TryGetValue(assetbundleName, out var pack))
            openAssetBundle(pack)?.PreloadSprites(paths.Select(path => ASSET_ROOT + path));
    }

    /// <summary>
    /// A task for the caller to run: the same as the direct form, but an archive that is not open yet
    /// is opened in the background. Tasks asking for the same archive start one open and all receive
    /// the asset; when that open fails they all receive nothing.
    /// </summary>
    public IEnumerator Load<T>(string path, string assetbundleName, Action<T?> callback) where T : class
    {
        if (!m_Config.m_ListPackInfo.TryGetValue(assetbundleName, out var pack))
        {
            callback(null);
            yield break;
        }
        string fileName = pack.assetbundle_s;
        if (m_ListAssetBundle.TryGetValue(fileName, out var open))
        {
            callback(open?.Load<T>(ASSET_ROOT + path));
            yield break;
        }

        if (!m_ListAssetBundleRequesting.Contains(fileName))
        {
            m_ListAssetBundleRequesting.Add(fileName);
            var request = startOpen(pack);
            while (request is not null && !request.IsDone)
                yield return null;
            var archive = request?.Archive;
            if (archive is null && !pack.inResouces)
                dropDamaged(persistentPath(fileName));
            if (m_ListAssetBundle.TryGetValue(fileName, out var opened) && opened is not null)
            {
                // A direct load opened it meanwhile; keep one archive per file.
                archive?.Close();
                archive = opened;
            }
            m_ListAssetBundle[fileName] = archive;
            callback(archive?.Load<T>(ASSET_ROOT + path));
            yield break;
        }

        // Another task is opening it. A memory refresh meanwhile forgets the request; then nothing comes.
        while (!m_ListAssetBundle.ContainsKey(fileName) && m_ListAssetBundleRequesting.Contains(fileName))
            yield return Wait.EndOfFrame;
        callback(m_ListAssetBundle.GetValueOrDefault(fileName)?.Load<T>(ASSET_ROOT + path));
    }

    /// <summary>Closes one archive; assets taken from it stay usable. Its file is not enciphered again here.</summary>
    public void unloadAssetBundle(string assetbundleName)
    {
        if (!m_Config.m_ListPackInfo.TryGetValue(assetbundleName, out var pack))
            return;
        if (m_ListAssetBundle.Remove(pack.assetbundle_s, out var archive))
            archive?.Close();
    }

    /// <summary>Marks the content as checked and keeps the icon archive open for good.</summary>
    public void setValidate()
    {
        m_IsValidated = true;
        m_ListAssetBundleKeep.Clear();
        if (m_Config.m_ListPackInfo.TryGetValue(KEY_SERVANT_ICON, out var icon))
        {
            m_ListAssetBundleKeep.Add(icon.assetbundle_s);
            openAssetBundle(icon);
        }
        checkEndingDownload();
    }

    public void checkEndingDownload()
    {
        GameRuntime.Log.Info("Check ending download");
        IsEndingDownloaded = m_Config.m_ListPackInfo.TryGetValue(KEY_ENDING, out var ending)
            && File.Exists(persistentPath(ending.assetbundle_s));
    }

    public void refreshMemorry() => ecryptAllData();

    /// <summary>Closes every archive but the kept ones and enciphers their files again.</summary>
    public void ecryptAllData()
    {
        GameRuntime.Log.Info("refresh Memory");
        var kept = new Dictionary<string, AssetArchive?>();
        foreach (var (fileName, archive) in m_ListAssetBundle)
        {
            if (m_ListAssetBundleKeep.Contains(fileName))
            {
                kept[fileName] = archive;
                continue;
            }
            archive?.Close();
            // A built-in archive has no such file, and nothing is written for it.
            encryptAssetBundle(persistentPath(fileName));
        }
        m_ListAssetBundle = kept;
        m_ListAssetBundleRequesting.Clear();
    }

    protected override void Update()
    {
        s_TimeRefreshMemory += Engine.Time.DeltaTime;
        if (s_TimeRefreshMemory > REFRESH_MEMORY_INTERVAL)
        {
            s_TimeRefreshMemory = 0;
            assets.ReleaseUnreferenced();
        }
    }

    protected override void OnApplicationPause(bool paused) => IsPaused = paused;

    protected override void OnApplicationFocus(bool focused) => IsPaused = !focused;

    // The configuration ships with the program in the streaming-assets folder: read at once, so the
    // loading scene can start the first archive on the frame it begins.
    private void loadConfig()
    {
        byte[]? data = null;
        try
        {
            data = File.ReadAllBytes(Config.LINK_RESOURCE_CONFIG);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GameRuntime.Log.Warning("Load config fail: " + e.Message);
        }
        if (data is not null && readConfig(data, out var config))
        {
            m_Config = config;
            m_IsOK = true;
            m_IsFail = false;
        }
        else
        {
            m_IsOK = false;
            m_IsFail = true;
        }
    }

    private AssetArchive? openAssetBundle(ResourcePackInfo pack)
    {
        if (m_ListAssetBundle.TryGetValue(pack.assetbundle_s, out var open))
            return open;
        AssetArchive? archive;
        if (pack.inResouces)
        {
            var plain = openAssetBundleInResources(pack.localPath);
            archive = plain is null ? null : assets.OpenStream(plain, pack.assetbundle_s);
        }
        else
        {
            // Opened archives stay plain on disk until the next memory refresh.
            decryptAssetBundle(pack.localPath);
            archive = assets.OpenFile(pack.localPath);
            if (archive is null)
                dropDamaged(pack.localPath);
        }
        m_ListAssetBundle[pack.assetbundle_s] = archive;
        return archive;
    }

    // An archive that does not open is deleted, so the next loading fetches it again.
    private static void dropDamaged(string path)
    {
        if (!File.Exists(path))
            return;
        try
        {
            File.Delete(path);
            GameRuntime.Log.Warning("Deleted an archive that does not open: " + path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GameRuntime.Log.Warning("Could not delete an archive that does not open: " + path + ": " + e.Message);
        }
    }

    private static AssetArchiveOpen? startOpen(ResourcePackInfo pack)
    {
        if (pack.inResouces)
        {
            var plain = openAssetBundleInResources(pack.localPath);
            return plain is null ? null : assets.OpenStreamAsync(plain, pack.assetbundle_s);
        }
        string path = persistentPath(pack.assetbundle_s);
        decryptAssetBundle(path);
        return assets.OpenFileAsync(path);
    }
}
