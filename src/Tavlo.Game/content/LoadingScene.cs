using System.Collections;
using System.Text.Json;
using Tavlo.Engine.Net;
using Tavlo.Engine.Objects;
using Tavlo.Engine.Platform;
using Tavlo.Engine.Storage;
using Tavlo.Engine.Tasks;
using Tavlo.Engine.UI;

namespace Tavlo.Game;

/// <summary>
/// The loading scene's controller: checks the network, the resource configuration and the ending
/// archive, downloads every archive not yet on the device, validates the store and opens the next
/// scene. Every failure shows a popup whose closing retries the failed step.
/// </summary>
public class LoadingScene : Behaviour
{
    public const string ERROR_TITLE = "エラー";
    public const string NETWORK_ERROR_MESSAGE = "サーバーとの通信に失敗しました\n電波状況を確認し、\nアプリケーションを再起動してください";
    public const string CONFIG_ERROR_MESSAGE = "サーバーとの通信に失敗しました\n\n電波状況を確認し、\nアプリケーションを再起動してください";
    public const string TEMP_SUFFIX = ".temp";
    public const string ENDING_KEY = "ending";
    public const string ENDING_URL_KEY = "androidurl";
    public const string NO_ENDING_REPLY = "-1";
    public const float WAIT_BEFORE_NEXT_SCENE = 0.2f;
    public const float TRANSITION_SECONDS = 0.5f;
    private const long BYTES_PER_MIB = 1 << 20;
    private const int STORAGE_STEP_MIB = 50;

    /// <summary>Only resolves relative addresses in <see cref="GetFileNameFromUrl"/>; its host is never contacted.</summary>
    public static readonly Uri SomeBaseUri = new("https://content.invalid/");

    /// <summary>The scene to open once loading is done; a scene opened without start-up puts its own name here.</summary>
    public static string sNextScene = SceneName.MAP;

    /// <summary>Free bytes on the drive of a folder; the data drive's own answer unless a test sets another.</summary>
    internal static Func<string, long> s_FreeSpace = freeSpaceOfDrive;

    public ImageProgress? m_DownloadProgress;
    public Text? m_LbProgress;
    public float m_Progress;
    public bool m_IsCheckConnect;
    public long totalSizeDownloaded;
    public GameObject? m_DownloadGroup;
    public bool m_IsPaused;

    private readonly List<(ServerDataManager.ResourcePackInfo row, HttpFetch fetch)> _downloads = [];
    private SemaphoreSlim? _connections;
    private TaskHandle? _endingCheck;

    static LoadingScene() => GameRuntime.RegisterReset(() =>
    {
        sNextScene = SceneName.MAP;
        s_FreeSpace = freeSpaceOfDrive;
    });

    public bool IsPaused
    {
        get => m_IsPaused;
        set => m_IsPaused = value;
    }

    protected override void OnEnable() => AudioManager.playBackgroundMusic("BGM1", true, true);

    protected override void Start()
    {
        m_DownloadGroup?.SetActive(false);
        updateProgress(0);
        StartTask(checkConnect());
    }

    // Fetches still queued or running when the scene goes would otherwise finish into nobody's hands.
    protected override void OnDestroy()
    {
        foreach (var (_, fetch) in _downloads)
            fetch.Abort();
        _downloads.Clear();
    }

    protected override void OnApplicationPause(bool paused) => IsPaused = paused;

    protected override void OnApplicationFocus(bool focused) => IsPaused = !focused;

    public void updateProgress(float progress)
    {
        progress = Math.Clamp(progress, 0f, 1f);
        m_DownloadProgress?.setValue(progress);
        // The small allowance keeps float noise (0.29f * 100 = 28.99998) from losing a whole percent.
        if (m_LbProgress is not null)
            m_LbProgress.Value = (int)(progress * 100 + 0.001f) + "%";
    }

    public IEnumerator checkConnect()
    {
        while (Engine.Network.Reachability == NetworkReachability.NotReachable)
        {
            m_IsCheckConnect = false;
            yield return untilClosed(showNetworkErrorMessage);
        }
        m_IsCheckConnect = true;
        StartTask(checkAllConfig());
        m_Progress = 0;
    }

    public IEnumerator checkAllConfig()
    {
        // A scene opened in a restarted process comes here without the title, so no event controller
        // has read the flag: read it before the record loads, or its servants count as the tutorial's.
        if (GameEndingManager.Instance is null)
            CommonData.IsEndTutorial = Engine.Preferences.GetInt(CommonData.KEY_END_TUTORIAL, 0) != 0;
        ServantModel.getInstance()?.init();
        PlayerModel.getInstance()?.init();
        AppModel.getInstance()?.init();
        var store = ServerDataManager.getInstance()!;
        yield return checkConfig(store);
        // The event-URL check runs beside the downloads, so the first archive starts as soon as the
        // configuration is known; only the ending row waits for the check.
        _endingCheck = StartTask(downloadEndingData());
        yield return downloadData();
        store.setValidate();
        yield return Wait.Seconds(WAIT_BEFORE_NEXT_SCENE);
        yield return nextScene();
    }

    public IEnumerator checkConfig<T>(T model) where T : BaseModel<T>, new()
    {
        while (true)
        {
            model.init();
            // The failure mark of an earlier load stays until the new one has ended: wait for it,
            // so that one failure shows one popup.
            while (model.IsLoading || (!model.IsOK && !model.IsFail))
                yield return null;
            if (model.IsOK)
            {
                GameRuntime.Log.Info("Check config:" + model.GameObject.Name + " ok");
                yield break;
            }
            GameRuntime.Log.Warning("Check config fail: " + model.GameObject.Name);
            yield return untilClosed(close => InfoPopup.showPopup(ERROR_TITLE, CONFIG_ERROR_MESSAGE, close, 0));
        }
    }

    public IEnumerator downloadEndingData()
    {
        string reply;
        while (true)
        {
            var fetch = Engine.Http.Get(Config.LINK_ENDING);
            yield return Wait.Until(() => fetch.IsDone);
            if (fetch.Error is null)
            {
                reply = fetch.Text ?? "";
                break;
            }
            GameRuntime.Log.Warning("***" + fetch.Error);
            yield return untilClosed(showNetworkErrorMessage);
        }

        var controller = GameEndingManager.Instance;
        bool isEnd = controller?.isEndTime() ?? false;
        bool isWarning = controller?.isWarningTime() ?? false;
        // Only the reply "-1" itself says "no ending"; an address may well hold "-1" (a date, a version).
        if (reply.Trim() == NO_ENDING_REPLY || !(isEnd || (isWarning && CommonData.IsEndTutorial)))
            yield break;

        string? written = readEndingAddress(reply);
        if (string.IsNullOrEmpty(written))
            yield break;
        // The address comes from the server: it must be a web address and name a plain file, or a
        // reply could fetch from anywhere or write outside the data folder. A relative one is on
        // the content server, as the resource configuration's base address is.
        string? address = Config.resolveContentAddress(written);
        if (address is null)
        {
            GameRuntime.Log.Warning("Ending address ignored, not an http(s) address: " + written);
            yield break;
        }
        string fileName = GetFileNameFromUrl(address);
        if (!ServerDataManager.isPlainFileName(fileName))
        {
            GameRuntime.Log.Warning("Ending address ignored, its file name is not a plain file name: " + address);
            yield break;
        }

        var rows = ServerDataManager.getInstance()!.getResourceConfig().m_ListPackInfo;
        rows.Remove(ENDING_KEY);
        rows.Add(ENDING_KEY, new ServerDataManager.ResourcePackInfo
        {
            assetbundle = ENDING_KEY,
            assetbundle_s = fileName,
            url = address,
            localPath = GameRuntime.Folders.PersistentData + "/" + fileName,
            inResouces = false,
        });
        GameRuntime.Log.Info("Count: " + rows.Count);
    }

    /// <summary>
    /// Fetches every missing archive, several at once, streaming each into its temporary file. Every
    /// fetch that has ended is taken in on the frame it ends; <see cref="m_Progress"/> counts the
    /// stored archives and the bar adds the share of the fetches under way, never falling back.
    /// While the event-URL check started beside it runs, the ending row (which the check may add or
    /// replace) waits; the rest start at once. Failures wait for the fetches and the check still
    /// running, then one popup; closing it fetches again only the archives that failed.
    /// </summary>
    public IEnumerator downloadData()
    {
        var config = ServerDataManager.getInstance()!.getResourceConfig().m_ListPackInfo;
        var endingCheck = _endingCheck;
        bool endingAdmitted = endingCheck is not { IsRunning: true };
        int total = 0;
        int stored = 0;
        float shown = 0;
        var failed = new List<ServerDataManager.ResourcePackInfo>();
        long storageNeeded = -1;

        void admit(IEnumerable<ServerDataManager.ResourcePackInfo> rows)
        {
            foreach (var row in rows.Where(row => !row.inResouces).ToList())
            {
                // A damaged archive would otherwise count as present for good; it is fetched again instead.
                if (File.Exists(row.localPath) && !ServerDataManager.checkStoredArchive(row.localPath))
                    deleteQuietly(row.localPath);
                if (File.Exists(row.localPath))
                {
                    totalSizeDownloaded += new FileInfo(row.localPath).Length;
                    continue;
                }
                if (total++ == 0)
                {
                    m_DownloadGroup?.SetActive(true);
                    m_Progress = 0;
                }
                _downloads.Add((row, startDownload(row.url, row.localPath)));
            }
        }

        admit(config.Values.Where(row => endingAdmitted || row.assetbundle != ENDING_KEY));
        while (true)
        {
            if (!endingAdmitted && !endingCheck!.IsRunning)
            {
                endingAdmitted = true;
                if (config.TryGetValue(ENDING_KEY, out var ending))
                    admit([ending]);
            }
            if (_downloads.Count == 0 && endingAdmitted)
            {
                if (failed.Count == 0)
                    break;
                // Retried in the configuration's order, whatever order they failed in.
                failed.Sort((a, b) => config.IndexOf(a.assetbundle).CompareTo(config.IndexOf(b.assetbundle)));
                yield return storageNeeded >= 0
                    ? untilClosed(close => showMemoryErrorMessage(requiredMegabytes(storageNeeded), close))
                    : untilClosed(showNetworkErrorMessage);
                _downloads.AddRange(failed.Select(row => (row, startDownload(row.url, row.localPath))));
                failed.Clear();
                storageNeeded = -1;
            }
            yield return null;
            float running = 0;
            for (int i = 0; i < _downloads.Count; i++)
            {
                var (row, fetch) = _downloads[i];
                if (!fetch.IsDone)
                {
                    running += fetch.Progress;
                    continue;
                }
                _downloads.RemoveAt(i--);
                if (takeIn(row, fetch, ref storageNeeded))
                    stored++;
                else
                    failed.Add(row);
            }
            if (total == 0)
                continue;
            // The ending row can join late and make the share smaller; the bar still never falls.
            m_Progress = (float)stored / total;
            shown = Math.Max(shown, (stored + running) / total);
            updateProgress(shown);
        }
    }

    /// <summary>
    /// Starts the fetch of one archive into its temporary file; it waits for one of the shared
    /// connections. The fetch's worker checks the finished file and gives it its final name, so the
    /// archive is stored before the frame that takes it in.
    /// </summary>
    public HttpFetch startDownload(string url, string localPath)
    {
        _connections ??= new SemaphoreSlim(GameRuntime.Settings.DownloadConnections);
        return Engine.Http.GetToFile(url, localPath + TEMP_SUFFIX, _connections, temp => storeArchive(url, temp, localPath));
    }

    public IEnumerator nextScene()
    {
        if (GameEndingManager.Instance?.isEndTime() ?? false)
        {
            SceneUtils.loadSceneOld(SceneName.START, TRANSITION_SECONDS, null);
            yield break;
        }
        CommonData.IsEndTutorial = Engine.Preferences.GetInt(CommonData.KEY_END_TUTORIAL, 0) != 0;
        bool playerReady = PlayerModel.getInstance()?.IsOK ?? false;
        SceneUtils.loadSceneOld(CommonData.IsEndTutorial && playerReady ? sNextScene : SceneName.ENTRY, TRANSITION_SECONDS, null);
    }

    /// <summary>The last segment of the address's path, without its query, unescaped; a relative address is resolved against <see cref="SomeBaseUri"/>.</summary>
    /// <remarks>An address that does not parse even as a relative one gives "".</remarks>
    public static string GetFileNameFromUrl(string url)
    {
        // A rooted path parses as an absolute file address on Unix; it is meant as a relative web address.
        if (!(Uri.TryCreate(url, UriKind.Absolute, out var uri) && !uri.IsFile) && !Uri.TryCreate(SomeBaseUri, url, out uri))
            return "";
        string path = uri.AbsolutePath;
        return Uri.UnescapeDataString(path[(path.LastIndexOf('/') + 1)..]);
    }

    public void showNetworkErrorMessage(Action callBack) => InfoPopup.showPopup(ERROR_TITLE, NETWORK_ERROR_MESSAGE, callBack, 0);

    public void showMemoryErrorMessage(int memoryRequired, Action callBack)
    {
        int rounded = (int)Math.Round(memoryRequired / (double)STORAGE_STEP_MIB, MidpointRounding.ToEven) * STORAGE_STEP_MIB;
        InfoPopup.showPopup(ERROR_TITLE, "ストレージの空き容量が不足しています\n" + rounded + "MB以上の空き容量が確保されるよう\nストレージの整理をお願いいたします", callBack, 0);
    }

    /// <summary>
    /// What the storage popup asks for: room for this archive plus the download reserve, in MiB,
    /// rounded up to a whole step so that the popup's rounding keeps it and never asks for 0 MB.
    /// </summary>
    internal static int requiredMegabytes(long archiveBytes)
    {
        long mib = (archiveBytes + CommonData.MIN_FREESPACE_TO_DOWNLOAD + BYTES_PER_MIB - 1) / BYTES_PER_MIB;
        return (int)((mib + STORAGE_STEP_MIB - 1) / STORAGE_STEP_MIB * STORAGE_STEP_MIB);
    }

    /// <summary>Opens a popup through <paramref name="show"/>, handing it the close callback, and ends when the player closes it.</summary>
    private static IEnumerator untilClosed(Action<Action> show)
    {
        bool closed = false;
        show(() => closed = true);
        yield return Wait.Until(() => closed);
    }

    /// <summary>
    /// Counts in a finished fetch, whose worker has stored the archive under its final name. A failed
    /// fetch or write leaves no temporary file; a failed write sets <paramref name="storageNeeded"/>
    /// to the bytes the archive needs.
    /// </summary>
    private bool takeIn(ServerDataManager.ResourcePackInfo row, HttpFetch fetch, ref long storageNeeded)
    {
        if (fetch.Error is not null)
        {
            GameRuntime.Log.Warning("***" + fetch.Error);
            deleteQuietly(row.localPath + TEMP_SUFFIX);
            if (fetch.WriteFailed)
                storageNeeded = Math.Max(storageNeeded, fetch.BytesReceived);
            return false;
        }
        // One line per archive: kept out of the console.
        GameRuntime.Log.Debug(row.localPath);
        totalSizeDownloaded += fetch.BytesReceived;
        return true;
    }

    /// <summary>The "androidurl" value of the reply: a JSON object, or a JSON string literal that holds one.</summary>
    internal static string? readEndingAddress(string reply)
    {
        string json = reply.Trim();
        try
        {
            if (json.StartsWith('"'))
            {
                using var literal = JsonDocument.Parse(json);
                json = literal.RootElement.GetString() ?? "";
            }
            using var document = JsonDocument.Parse(json);
            return document.RootElement.ValueKind == JsonValueKind.Object
                && document.RootElement.TryGetProperty(ENDING_URL_KEY, out var value)
                && value.ValueKind == JsonValueKind.String
                ? value.GetString()
                : null;
        }
        catch (JsonException)
        {
            GameRuntime.Log.Warning("Event-URL reply is not JSON: " + json);
            return null;
        }
    }

    // Run on the fetch's worker. The archive was streamed to a temporary name and put on the disk, so
    // a write cut short never carries the final name, and the rename over the final name is atomic.
    private static void storeArchive(string url, string temp, string localPath)
    {
        // A page that is not the archive (a portal's login, a cut file) fails like a broken fetch.
        if (!ServerDataManager.isEncryptedArchiveFile(temp))
            throw new InvalidDataException("The reply is not an archive: " + url);
        string folder = Path.GetDirectoryName(Path.GetFullPath(localPath))!;
        long free = s_FreeSpace(folder);
        if (free < CommonData.MIN_FREESPACE_TO_DOWNLOAD)
            throw new IOException($"Not enough free space in {folder}: {free} bytes free after writing {new FileInfo(temp).Length}");
        File.Move(temp, localPath, overwrite: true);
    }

    // A half-written temporary file only takes space that the player is asked to free.
    private static void deleteQuietly(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GameRuntime.Log.Warning("Could not remove " + path + ": " + e.Message);
        }
    }

    private static long freeSpaceOfDrive(string folder) => new DriveInfo(folder).AvailableFreeSpace;
}
