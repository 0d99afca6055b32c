using Tavlo.Engine.Logging;
using Tavlo.Engine.Platform;

namespace Tavlo.Game.Tests;

[Collection(GameStaticsCollection.Name)]
public sealed class LoadingSceneTests
{
    private static readonly string[] Three = ["servant1.bin", "servant2.bin", "servant3.bin"];

    private static async Task<LoadingWorld> ServingAsync(params string[] archives)
    {
        var world = new LoadingWorld();
        world.Serve(archives);
        await world.StartServerAsync();
        world.WriteConfig("/", archives);
        return world;
    }

    [Fact]
    public async Task FirstRunDownloadsEveryBuiltArchiveByEqualSharesAndOpensEntry()
    {
        using var world = new LoadingWorld();
        foreach (string file in Directory.GetFiles(LoadingWorld.BuiltServer, "*.bin"))
            world.Serve(Path.GetFileName(file));
        await world.StartServerAsync();
        world.UseBuiltConfig();

        world.World.Open(SceneName.LOADING);
        var scene = world.Scene!;
        var shares = new List<float>();
        float lastBar = 0;
        bool barFell = false;
        world.World.Host.StepUntilBackground(() =>
        {
            if (world.World.ActiveScene == SceneName.LOADING && world.Scene is { } live)
            {
                if (shares.Count == 0 || shares[^1] != live.m_Progress)
                    shares.Add(live.m_Progress);
                float bar = live.m_DownloadProgress!.getValue();
                barFell |= bar < lastBar;
                lastBar = bar;
            }
            return world.World.ActiveScene == SceneName.ENTRY;
        }, TimeSpan.FromSeconds(120));

        var rows = world.Store.getResourceConfig().m_ListPackInfo.Values.Where(r => !r.inResouces).ToList();
        Assert.True(rows.Count > 100);
        Assert.All(rows, row => Assert.True(File.Exists(row.localPath), row.localPath));
        Assert.Empty(Directory.GetFiles(world.World.Host.Folders.PersistentData, "*.temp"));
        Assert.False(barFell);
        // Several archives can be stored in one frame: the share moves in whole archives, up to all of them.
        Assert.All(shares, share => Assert.Equal(Math.Round(share * rows.Count), share * rows.Count, 2));
        Assert.Equal(shares.Order(), shares);
        Assert.Equal(1, shares[^1], 4);
        Assert.True(world.Store.isValidate());
        Assert.Empty(world.World.Errors);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public async Task ThreeMissingArchivesMoveTheBarByThirdsWithTheFetchesInside(int connections)
    {
        using var world = await ServingAsync(Three);
        GameRuntime.Settings = GameRuntime.Settings with { DownloadConnections = connections };
        world.World.Open(SceneName.LOADING);
        var seen = new List<(float share, float bar, string label)>();
        world.World.Host.StepUntilBackground(() =>
        {
            if (world.Scene is { } live && world.World.ActiveScene == SceneName.LOADING)
                seen.Add((live.m_Progress, live.m_DownloadProgress!.getValue(), live.m_LbProgress!.Value));
            return world.World.ActiveScene == SceneName.ENTRY;
        });

        var shares = seen.Select(s => Math.Round(s.share, 4)).Distinct().ToList();
        Assert.Subset(new HashSet<double> { 0, 0.3333, 0.6667, 1 }, shares.ToHashSet());
        Assert.Equal(shares.Order(), shares);
        // The bar holds the stored share plus the fetches under way, and never falls back.
        Assert.All(seen, s => Assert.InRange(s.bar, s.share - 1e-5f, 1));
        Assert.Equal(seen.Select(s => s.bar).Order(), seen.Select(s => s.bar));
        Assert.Equal("100%", seen[^1].label);
        Assert.All(Three, name => Assert.True(File.Exists(world.PersistentPath(name))));
    }

    [Fact]
    public async Task ArchivesAlreadyPresentKeepTheBarHiddenAndGoOnAfterAFifthOfASecond()
    {
        using var world = await ServingAsync(Three);
        foreach (string name in Three)
            File.Copy(Path.Combine(world.ServerRoot, name), world.PersistentPath(name));
        var written = Three.Select(n => File.GetLastWriteTimeUtc(world.PersistentPath(n))).ToList();
        await world.StopServerAsync();
        // Only the event-URL file is fetched: a server holding nothing else proves no archive is asked for.
        foreach (string name in Three)
            File.Delete(Path.Combine(world.ServerRoot, name));
        await world.StartServerAsync();
        PlayerModel.getInstance()!.setName("リン");
        PlayerModel.getInstance()!.setGender(PlayerModel.Gender.FEMALE);
        PlayerModel.getInstance()!.saveData();
        world.Engine.Preferences.SetInt(CommonData.KEY_END_TUTORIAL, 1);
        CommonData.IsEndTutorial = true;
        LoadingScene.sNextScene = SceneName.LIST_SERVANT;

        world.World.Open(SceneName.LOADING);
        var scene = world.Scene!;
        bool groupShown = false;
        double? validated = null;
        world.World.Host.StepUntilBackground(() =>
        {
            groupShown |= scene.m_DownloadGroup!.ActiveSelf;
            if (validated is null && world.Store.isValidate())
                validated = world.Engine.Time.Time;
            return SceneUtils.LastSceneName == SceneName.LOADING;
        });
        double wait = world.Engine.Time.Time - validated!.Value;

        Assert.False(groupShown);
        Assert.InRange(wait, 0.2 - 1e-3, 0.2 + 2.5 / 60);
        Assert.Equal(0, scene.m_Progress);
        Assert.Equal(Three.Sum(n => new FileInfo(world.PersistentPath(n)).Length), scene.totalSizeDownloaded);
        Assert.Equal(written, Three.Select(n => File.GetLastWriteTimeUtc(world.PersistentPath(n))));
        world.WaitForScene(SceneName.LIST_SERVANT);
    }

    [Fact]
    public async Task ASceneOpenedInARestartedProcessKeepsTheReturningPlayersServantsThroughLoading()
    {
        using var world = await ServingAsync(Three);
        CommonData.IsEndTutorial = true;
        ServantModel.getInstance()!.init();
        var player = PlayerModel.getInstance()!;
        player.setName("リン");
        player.setGender(PlayerModel.Gender.FEMALE);
        foreach (int id in new[] { 1, 2, 3 })
            player.getServant(id, true);
        world.Engine.Preferences.SetInt(CommonData.KEY_END_TUTORIAL, 1);
        world.Engine.Preferences.Save();
        // A fresh process: the flag mirror is back at its start value and no title scene has run.
        CommonData.IsEndTutorial = false;
        LoadingScene.sNextScene = SceneName.LIST_SERVANT;

        world.World.Open(SceneName.LOADING);
        world.WaitForScene(SceneName.LIST_SERVANT);

        Assert.Equal([1, 2, 3], PlayerModel.getInstance()!.getServantIdHave());
    }

    [Fact]
    public async Task ArchivesTheServerFailsShowOneNetworkPopupAndClosingItFetchesOnlyThoseAgain()
    {
        using var world = await ServingAsync(Three);
        File.Delete(Path.Combine(world.ServerRoot, "servant2.bin"));
        File.Delete(Path.Combine(world.ServerRoot, "servant3.bin"));
        world.World.Open(SceneName.LOADING);

        var popup = world.WaitForPopup();
        Assert.Equal(LoadingScene.NETWORK_ERROR_MESSAGE, LoadingWorld.MessageOf(popup));
        Assert.Equal(LoadingScene.ERROR_TITLE, popup.m_LbTitle!.Value);
        Assert.True(world.World.Log.Contains(LogLevel.Warning, "***"));
        Assert.Equal([true, false, false], Three.Select(n => File.Exists(world.PersistentPath(n))));
        Assert.Empty(Directory.GetFiles(world.World.Host.Folders.PersistentData, "*.temp"));
        Assert.Equal(1 / 3f, world.Scene!.m_Progress, 4);
        world.World.Host.StepSeconds(1);
        Assert.Single(world.Popups);

        var stored = File.GetLastWriteTimeUtc(world.PersistentPath("servant1.bin"));
        File.Delete(Path.Combine(world.ServerRoot, "servant1.bin"));
        world.Serve("servant2.bin", "servant3.bin");
        world.Close(popup);
        world.WaitForScene(SceneName.ENTRY);
        Assert.All(Three, name => Assert.Equal(new FileInfo(Path.Combine(LoadingWorld.BuiltServer, name)).Length, new FileInfo(world.PersistentPath(name)).Length));
        Assert.Equal(stored, File.GetLastWriteTimeUtc(world.PersistentPath("servant1.bin")));
        Assert.Empty(world.World.Errors);
    }

    [Fact]
    public async Task ADownloadCutOffHalfWayNeverCarriesTheFinalNameAndIsFetchedAgainFromTheStart()
    {
        byte[] archive = File.ReadAllBytes(Path.Combine(LoadingWorld.BuiltServer, "servant1.bin"));
        using var cutting = new RangeFileServer(archive, DateTimeOffset.UtcNow) { CutOffAfter = archive.Length / 2 };
        using var world = await ServingAsync();
        world.WriteConfig(cutting.Url[..(cutting.Url.LastIndexOf('/') + 1)], "servant1.bin");
        world.World.Open(SceneName.LOADING);

        var popup = world.WaitForPopup();
        Assert.Equal(LoadingScene.NETWORK_ERROR_MESSAGE, LoadingWorld.MessageOf(popup));
        Assert.False(File.Exists(world.PersistentPath("servant1.bin")));
        Assert.False(File.Exists(world.PersistentPath("servant1.bin.temp")));

        cutting.CutOffAfter = null;
        world.Close(popup);
        world.WaitForScene(SceneName.ENTRY);
        Assert.Equal(archive, File.ReadAllBytes(world.PersistentPath("servant1.bin")));
        Assert.All(cutting.Ranges, range => Assert.Equal("", range));
        Assert.True(cutting.Ranges.Count >= 2);
    }

    [Fact]
    public async Task ALoadingCutShortKeepsTheArchivesStoredAndTheNextOneFetchesOnlyTheRest()
    {
        var requests = new System.Collections.Concurrent.ConcurrentDictionary<string, int>();
        using var third = new ManualResetEventSlim();
        // The third archive's first reply hangs until the loading that asked for it has gone.
        using var server = new LoopbackHttpServer(async (request, stream) =>
        {
            string name = request.Path.TrimStart('/');
            if (requests.AddOrUpdate(name, 1, (_, n) => n + 1) == 1 && name == Three[2])
                await Task.Run(() => third.Wait(TimeSpan.FromSeconds(60)));
            await LoopbackHttpServer.WriteReplyAsync(stream, "200 OK", File.ReadAllBytes(Path.Combine(LoadingWorld.BuiltServer, name)));
        });
        try
        {
            using var world = await ServingAsync();
            world.WriteConfig(server.Url("/"), Three);
            world.World.Open(SceneName.LOADING);
            world.StepUntil(() => requests.ContainsKey(Three[2]) && File.Exists(world.PersistentPath(Three[0])) && File.Exists(world.PersistentPath(Three[1])));
            var stored = Three[..2].Select(name => File.GetLastWriteTimeUtc(world.PersistentPath(name))).ToList();
            Assert.False(File.Exists(world.PersistentPath(Three[2])));

            world.World.Open(SceneName.LOADING);
            third.Set();
            world.WaitForScene(SceneName.ENTRY);

            Assert.All(Three, name => Assert.Equal(File.ReadAllBytes(Path.Combine(LoadingWorld.BuiltServer, name)), File.ReadAllBytes(world.PersistentPath(name))));
            Assert.Equal(stored, Three[..2].Select(name => File.GetLastWriteTimeUtc(world.PersistentPath(name))));
            Assert.Equal([1, 1, 2], Three.Select(name => requests[name]));
            Assert.Empty(Directory.GetFiles(world.World.Host.Folders.PersistentData, "*.temp"));
        }
        finally
        {
            third.Set();
        }
    }

    [Fact]
    public async Task AFullDiskShowsTheStoragePopupAndClosingItFetchesAndWritesTheArchiveAgain()
    {
        using var world = await ServingAsync("servant1.bin");
        LoadingScene.s_FreeSpace = _ => 3 * 1024 * 1024;
        world.World.Open(SceneName.LOADING);

        var popup = world.WaitForPopup();
        Assert.Equal("ストレージの空き容量が不足しています\n50MB以上の空き容量が確保されるよう\nストレージの整理をお願いいたします", LoadingWorld.MessageOf(popup));
        Assert.Empty(Directory.GetFiles(world.World.Host.Folders.PersistentData, "servant1.bin*"));

        LoadingScene.s_FreeSpace = _ => long.MaxValue;
        world.Close(popup);
        world.WaitForScene(SceneName.ENTRY);
        Assert.Equal(File.ReadAllBytes(Path.Combine(world.ServerRoot, "servant1.bin")), File.ReadAllBytes(world.PersistentPath("servant1.bin")));
    }

    [Fact]
    public async Task AnUnreadableConfigurationShowsItsPopupAndClosingItLoadsAgain()
    {
        using var world = await ServingAsync("servant1.bin");
        string config = Path.Combine(world.StreamingAssets, "resource_config_low.txt");
        byte[] good = File.ReadAllBytes(config);
        File.WriteAllBytes(config, [1, 2, 3]);
        world.World.Open(SceneName.LOADING);

        var popup = world.WaitForPopup();
        Assert.Equal(LoadingScene.CONFIG_ERROR_MESSAGE, LoadingWorld.MessageOf(popup));
        Assert.True(world.World.Log.Contains(LogLevel.Warning, "Check config fail: (singleton) ServerDataManager"));
        File.WriteAllBytes(config, good);
        world.Close(popup);
        // The check waits for the new load instead of reading the old failure: no second popup.
        world.WaitForScene(SceneName.ENTRY);
        Assert.Single(world.World.Log.Entries, e => e.Message.StartsWith("Check config fail: ", StringComparison.Ordinal));
        Assert.True(world.World.Log.Contains(LogLevel.Info, "Check config:(singleton) ServerDataManager ok"));
    }

    [Fact]
    public async Task NoNetworkAtTheStartShowsThePopupUntilTheNetworkIsBack()
    {
        using var world = await ServingAsync();
        world.World.Host.Network.Reachability = NetworkReachability.NotReachable;
        world.World.Open(SceneName.LOADING);

        var popup = world.WaitForPopup();
        Assert.False(world.Scene!.m_IsCheckConnect);
        world.Close(popup);
        popup = world.WaitForPopup();
        world.World.Host.Network.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        world.Close(popup);
        world.WaitForScene(SceneName.ENTRY);
    }

    [Fact]
    public async Task AMissingEventUrlFileShowsTheNetworkPopupAndIsFetchedAgainWhileTheArchivesDownloadBesideIt()
    {
        using var world = await ServingAsync(Three);
        string eventUrl = Path.Combine(world.ServerRoot, "get-eventurl.txt");
        File.Delete(eventUrl);
        world.World.Open(SceneName.LOADING);

        var popup = world.WaitForPopup();
        Assert.Equal(LoadingScene.NETWORK_ERROR_MESSAGE, LoadingWorld.MessageOf(popup));
        // The archives do not wait for the event-URL check: they arrive while its popup is open.
        world.World.Host.StepUntilBackground(() => world.Scene!.m_Progress >= 1);
        Assert.All(Three, name => Assert.True(File.Exists(world.PersistentPath(name))));
        Assert.Single(world.Popups);
        File.WriteAllText(eventUrl, "-1");
        world.Close(popup);
        world.WaitForScene(SceneName.ENTRY);
    }

    public static TheoryData<string, string, bool, string?> EventUrlCases => new()
    {
        // reply, status, tutorial finished, ending file expected (null: no ending row)
        { "-1", "ended", true, null },
        { " -1\r\n", "ended", true, null },
        { "{\"androidurl\":\"{server}/ending_a.bin?v=-1\"}", "ended", true, "ending_a.bin" },
        { "{\"androidurl\":\"{server}/2025-10-01/../ending-1.bin\"}", "ended", true, "ending-1.bin" },
        { "{\"androidurl\":\"/ending_a.bin\"}", "ended", true, "ending_a.bin" },
        { "\"{\\\"androidurl\\\":\\\"{server}/ending_a.bin\\\"}\"\n", "ended", true, "ending_a.bin" },
        { "\"{\\\"androidurl\\\":\\\"{server}/ending_\\\\u0061.bin\\\"}\"", "ended", true, "ending_a.bin" },
        { "\"{\\\"androidurl\\\":\\\"{server}/ending_a.bin\\\"}\"", "warning", true, "ending_a.bin" },
        { "{\"androidurl\":\"{server}/ending_a.bin?v=3\"}", "ended", false, "ending_a.bin" },
        { "{\"androidurl\":\"{server}/ending_a.bin\"}", "warning", false, null },
        { "{\"androidurl\":\"{server}/ending_a.bin\"}", "normal", true, null },
        { "<html>not json</html>", "ended", true, null },
        { "{\"androidurl\":\"\"}", "ended", true, null },
        { "{\"other\":\"{server}/ending_a.bin\"}", "ended", true, null },
        { "{\"androidurl\":\"file:///etc/ending_a.bin\"}", "ended", true, null },
        { "{\"androidurl\":\"{server}/..%2F..%2Fending_a.bin\"}", "ended", true, null },
        // Malformed addresses are ignored with a warning; the loading still finishes.
        { "{\"androidurl\":\"http://127.0.0.:1:8642/ending_a.bin\"}", "ended", true, null },
        { "{\"androidurl\":\"http://!27.0.0.1:8642/x\"}", "ended", true, null },
        { "{\"androidurl\":\"http:%2e%2e//127.0.0.1/x\"}", "ended", true, null },
        { "{\"androidurl\":\"C:\\\\xhttp://127.0.0.1/ending_a.bin\"}", "ended", true, null },
    };

    [Theory]
    [MemberData(nameof(EventUrlCases))]
    public async Task TheEndingRowIsAddedOnlyForAnEndedEventOrAWarningAfterTheTutorial(string reply, string status, bool tutorialFinished, string? expectedFile)
    {
        using var world = await ServingAsync("servant1.bin");
        world.Serve("ending_a.bin");
        File.Copy(Path.Combine(world.ServerRoot, "ending_a.bin"), Path.Combine(world.ServerRoot, "ending-1.bin"));
        File.WriteAllText(Path.Combine(world.ServerRoot, "get-eventurl.txt"), reply.Replace("{server}", world.Server!.BaseUrl));
        world.World.Attach("GameEndingManager", new GameEndingManager());
        GameEndingManager.m_TimeEnd = DateTime.MaxValue;
        CommonData.IsEndTutorial = tutorialFinished;
        GameEndingManager.statusCode = status switch
        {
            "ended" => GameRuntime.Settings.StatusEndedCode,
            "warning" => GameRuntime.Settings.StatusWarningCode,
            _ => "",
        };
        world.World.Open(SceneName.LOADING);
        world.World.Host.StepUntilBackground(() => world.Store.isValidate(), TimeSpan.FromSeconds(30));

        var rows = world.Store.getResourceConfig().m_ListPackInfo;
        if (expectedFile is null)
        {
            Assert.False(rows.ContainsKey("ending"));
            return;
        }
        var ending = rows["ending"];
        Assert.Equal(expectedFile, ending.assetbundle_s);
        Assert.Equal(world.World.Host.Folders.PersistentData + "/" + expectedFile, ending.localPath);
        Assert.False(ending.inResouces);
        Assert.True(File.Exists(ending.localPath));
        Assert.Equal("ending", rows.Keys.Last());
        Assert.True(world.World.Log.Contains(LogLevel.Info, "Count: " + rows.Count));
    }

    [Fact]
    public async Task AnEndedEventSendsTheFinishedLoadToTheTitle()
    {
        using var world = await ServingAsync();
        world.World.Attach("GameEndingManager", new GameEndingManager());
        GameEndingManager.statusCode = GameRuntime.Settings.StatusEndedCode;
        world.World.Open(SceneName.LOADING);
        world.WaitForScene(SceneName.START);
    }

    [Theory]
    [InlineData("https://cdn.example.com/events/ending_a.bin?token=abc&x=1", "ending_a.bin")]
    [InlineData("events/ending_b.bin", "ending_b.bin")]
    [InlineData("/events/ending_b.bin?v=2", "ending_b.bin")]
    [InlineData("https://cdn.example.com/%E7%B5%82%E4%BA%86.bin", "終了.bin")]
    [InlineData("https://cdn.example.com/events/", "")]
    [InlineData("http://127.0.0.:1:8642/ending_a.bin", "")]
    [InlineData("http://!27.0.0.1:8642/x", "")]
    public void FileNameIsTheLastPathSegmentWithoutQueryUnescaped(string url, string expected)
        => Assert.Equal(expected, LoadingScene.GetFileNameFromUrl(url));

    [Theory]
    [InlineData(1.4f, 1f, "100%")]
    [InlineData(-0.2f, 0f, "0%")]
    [InlineData(0.999f, 0.999f, "99%")]
    [InlineData(0.29f, 0.29f, "29%")]
    [InlineData(0.5f, 0.5f, "50%")]
    public void ProgressIsClampedAndShownAsATruncatedPercent(float progress, float bar, string label)
    {
        using var world = new LoadingWorld();
        world.World.Open(SceneName.LOADING);
        var scene = world.Scene!;
        scene.updateProgress(progress);
        Assert.Equal(bar, scene.m_DownloadProgress!.getValue(), 5);
        Assert.Equal(bar, scene.m_DownloadProgress.mContentProgress!.FillAmount, 5);
        Assert.Equal(label, scene.m_LbProgress!.Value);
    }

    [Theory]
    [InlineData(74, 50)]
    [InlineData(75, 100)]
    [InlineData(125, 100)]
    [InlineData(24, 0)]
    public void StoragePopupRoundsToFiftiesWithTiesToEven(int required, int shown)
    {
        using var world = new LoadingWorld();
        // Nothing to download, so no other popup comes up on the opening frame.
        world.WriteConfig("/");
        world.World.Open(SceneName.LOADING);
        world.Scene!.showMemoryErrorMessage(required, () => { });
        Assert.Contains("\n" + shown + "MB以上", LoadingWorld.MessageOf(world.Popups.Single()));
    }

    [Theory]
    [InlineData(0, 50)]
    [InlineData(40 * 1024 * 1024, 50)]
    [InlineData(41 * 1024 * 1024, 100)]
    [InlineData(200 * 1024 * 1024, 250)]
    public void StoragePopupAsksForTheArchiveAndTheReserveInWholeSteps(long archiveBytes, int megabytes)
        => Assert.Equal(megabytes, LoadingScene.requiredMegabytes(archiveBytes));

    [Fact]
    public void CaptionCountsDotsEverySevenTenthsOfASecond()
    {
        using var world = new LoadingWorld(0.05f);
        world.World.Open(SceneName.LOADING);
        var caption = world.Engine.Scenes.FindObjectOfType<LoadingAnimation>()!.mLbText!;
        var seen = new List<string>();
        for (int i = 0; i < 5; i++)
        {
            seen.Add(caption.Value);
            world.World.Host.StepSeconds(0.7f);
        }
        Assert.Equal(["LOADING", "LOADING.", "LOADING..", "LOADING...", "LOADING"], seen);
    }
}
