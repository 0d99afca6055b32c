using System.Globalization;
using System.IO.Compression;
using System.Text;
using Tavlo.Engine.Assets;
using Tavlo.Engine.Graphics;
using Tavlo.Engine.Logging;
using Tavlo.Engine.Objects;

namespace Tavlo.Game.Tests;

[Collection(GameStaticsCollection.Name)]
public sealed class ServerDataManagerStoreTests : IDisposable
{
    private const string Picture = "_Images/_Servants/_Map/{0}.png";

    private readonly GameSandbox _sandbox = new();

    public ServerDataManagerStoreTests()
    {
        WriteConfig("/\nassetbundle|assetbundle_s|in_resources\nservanticon|servanticon.bin|true\nservant1|servant1.bin|false\nservant2|servant2.bin|false\nending|ending.bin|false\n");
        File.WriteAllBytes(BuiltInPath("servanticon.bin"), EncryptedArchive(0));
        File.WriteAllBytes(_sandbox.PersistentPath("servant1.bin"), EncryptedArchive(1));
        File.WriteAllBytes(_sandbox.PersistentPath("servant2.bin"), EncryptedArchive(2));
    }

    public void Dispose() => _sandbox.Dispose();

    private string BuiltInPath(string name)
    {
        string path = Path.Combine(_sandbox.Folders.Resources, "Assetbundles", name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        return path;
    }

    private void WriteConfig(string text)
        => File.WriteAllBytes(Path.Combine(_sandbox.Folders.StreamingAssets, "resource_config_low.txt"), EncryptUtils.encryptAES(Encoding.UTF8.GetBytes(text)));

    private byte[] EncryptedArchive(int id)
    {
        var image = new Bitmap(4 + id, 4);
        image.Fill(Color.Green);
        var stream = new MemoryStream();
        using (var zip = new ZipArchive(stream, ZipArchiveMode.Create, leaveOpen: true))
        using (var entry = zip.CreateEntry("assets/_databundle/" + string.Format(CultureInfo.InvariantCulture, Picture, id)).Open())
            entry.Write(image.EncodePng());
        string path = Path.Combine(_sandbox.Root, $"plain{id}.bin");
        File.WriteAllBytes(path, stream.ToArray());
        Assert.True(ServerDataManager.encryptAssetBundle(path));
        return File.ReadAllBytes(path);
    }

    private ServerDataManager Ready()
    {
        var store = ServerDataManager.getInstance()!;
        store.init();
        _sandbox.Host.StepUntilBackground(() => store.IsOK || store.IsFail);
        Assert.True(store.IsOK);
        return store;
    }

    private static bool IsEncrypted(string path) => File.ReadAllBytes(path).AsSpan()[^16..].SequenceEqual(ServerDataManager.checksumfile);

    private int OpenCount(string fileName) => AssetService.Of(_sandbox.Host.Engine).OpenArchives.Count(a => a.Name == fileName);

    [Fact]
    public void StoreIsOneLivingObjectAndNoneAfterQuit()
    {
        var store = ServerDataManager.getInstance();

        Assert.Same(store, ServerDataManager.getInstance());
        Assert.Equal("(singleton) ServerDataManager", store!.GameObject.Name);
        _sandbox.Host.Engine.Shutdown();
        Assert.Null(ServerDataManager.getInstance());
        Assert.True(_sandbox.Log.Contains(LogLevel.Warning, "[Singleton] Instance 'ServerDataManager' already destroyed on application quit."));
    }

    [Fact]
    public void InitReadsTheConfigurationFromStreamingAssets()
    {
        var store = Ready();

        Assert.False(store.IsFail);
        Assert.Equal(["servanticon", "servant1", "servant2", "ending"], store.getResourceConfig().m_ListPackInfo.Keys);
        Assert.Equal(_sandbox.Settings.ContentServer + "/servant1.bin", store.getResourceConfig().m_ListPackInfo["servant1"].url);
        Assert.False(store.IsEndingDownloaded);
    }

    [Fact]
    public void UnreadableConfigurationReportsFailureUntilALaterLoadSucceeds()
    {
        File.WriteAllText(Path.Combine(_sandbox.Folders.StreamingAssets, "resource_config_low.txt"), "plain text");
        var store = ServerDataManager.getInstance()!;
        // The configuration ships with the program: it is read at once, within the call.
        store.init();

        Assert.True(store.IsFail);
        Assert.False(store.IsOK);
        Assert.Empty(store.getResourceConfig().m_ListPackInfo);
        Assert.Null(store.Load<Texture>(string.Format(CultureInfo.InvariantCulture, Picture, 1), "servant1"));

        WriteConfig("/\nassetbundle|assetbundle_s\nservant1|servant1.bin");
        store.init();
        Assert.True(store.IsOK);
        Assert.False(store.IsFail);
    }

    [Fact]
    public void DirectLoadOpensDownloadedAndBuiltInArchives()
    {
        var store = Ready();

        Assert.Equal(5, store.Load<Texture>(string.Format(CultureInfo.InvariantCulture, Picture, 1), "servant1")!.Width);
        Assert.Equal(4, store.Load<Texture>(string.Format(CultureInfo.InvariantCulture, Picture, 0), "servanticon")!.Width);
        Assert.Null(store.Load<Texture>(string.Format(CultureInfo.InvariantCulture, Picture, 1), "servant99"));
        Assert.Null(store.Load<Texture>("_Images/none.png", "servant1"));

        Assert.False(IsEncrypted(_sandbox.PersistentPath("servant1.bin")));
        Assert.True(IsEncrypted(BuiltInPath("servanticon.bin")));
    }

    [Fact]
    public void TwoTaskLoadsInOneFrameStartOneOpenAndBothReceiveTheAsset()
    {
        var store = Ready();
        var received = new List<Texture?>();

        store.StartTask(store.Load<Texture>(string.Format(CultureInfo.InvariantCulture, Picture, 2), "servant2", received.Add));
        store.StartTask(store.Load<Texture>(string.Format(CultureInfo.InvariantCulture, Picture, 2), "servant2", received.Add));
        _sandbox.Host.StepUntilBackground(() => received.Count == 2);

        Assert.All(received, texture => Assert.Equal(6, texture!.Width));
        Assert.Equal(1, OpenCount("servant2.bin"));
        Assert.Equal(["servant2.bin"], store.m_ListAssetBundleRequesting);
    }

    [Fact]
    public void TaskLoadOfAnUnknownKeyCallsBackWithNothingAtOnce()
    {
        var store = Ready();
        bool called = false;

        var task = store.Load<Texture>(string.Format(CultureInfo.InvariantCulture, Picture, 1), "servant99", texture => called = texture is null);

        Assert.False(task.MoveNext());
        Assert.True(called);
    }

    [Fact]
    public void FailedBackgroundOpenGivesEveryWaitingTaskNothing()
    {
        File.WriteAllText(_sandbox.PersistentPath("servant2.bin"), "not an archive");
        var store = Ready();
        var received = new List<Texture?>();

        store.StartTask(store.Load<Texture>(string.Format(CultureInfo.InvariantCulture, Picture, 2), "servant2", received.Add));
        store.StartTask(store.Load<Texture>(string.Format(CultureInfo.InvariantCulture, Picture, 2), "servant2", received.Add));
        _sandbox.Host.StepUntilBackground(() => received.Count == 2);

        Assert.Equal([null, null], received);
    }

    [Fact]
    public void MemoryRefreshKeepsOnlyTheIconArchiveAndEnciphersTheOthersAgain()
    {
        var store = Ready();
        store.setValidate();
        var servant = store.Load<Texture>(string.Format(CultureInfo.InvariantCulture, Picture, 1), "servant1")!;
        store.Load<Texture>(string.Format(CultureInfo.InvariantCulture, Picture, 2), "servant2");

        store.refreshMemorry();

        Assert.Equal(["servanticon.bin"], store.m_ListAssetBundle.Keys);
        Assert.False(store.m_ListAssetBundle["servanticon.bin"]!.IsClosed);
        Assert.True(IsEncrypted(_sandbox.PersistentPath("servant1.bin")));
        Assert.True(IsEncrypted(_sandbox.PersistentPath("servant2.bin")));
        Assert.Equal(0, OpenCount("servant1.bin"));
        Assert.NotNull(servant.Image);
        Assert.True(_sandbox.Log.Contains(LogLevel.Info, "refresh Memory"));
        Assert.Equal(5, store.Load<Texture>(string.Format(CultureInfo.InvariantCulture, Picture, 1), "servant1")!.Width);
    }

    [Fact]
    public void UnloadClosesOneArchiveAndLeavesItsFilePlain()
    {
        var store = Ready();
        var texture = store.Load<Texture>(string.Format(CultureInfo.InvariantCulture, Picture, 1), "servant1")!;

        store.unloadAssetBundle("servant1");
        store.unloadAssetBundle("servant99");

        Assert.Empty(store.m_ListAssetBundle);
        Assert.Equal(0, OpenCount("servant1.bin"));
        Assert.False(IsEncrypted(_sandbox.PersistentPath("servant1.bin")));
        Assert.NotNull(texture.Image);
    }

    [Fact]
    public void FocusLossThenPauseRefreshesOnce()
    {
        var store = Ready();
        var engine = _sandbox.Host.Engine;

        engine.NotifyFocus(true);
        engine.NotifyFocus(false);
        engine.NotifyPause(true);

        Assert.Equal(1, _sandbox.Log.Entries.Count(e => e.Message == "refresh Memory"));
        Assert.True(store.IsPaused);
        engine.NotifyPause(false);
        Assert.False(store.IsPaused);
    }

    [Fact]
    public void ReleaseTimerRestartsAfterFifteenSeconds()
    {
        Ready();
        ServerDataManager.s_TimeRefreshMemory = 0;

        _sandbox.Host.StepSeconds(14.9f);
        Assert.InRange(ServerDataManager.s_TimeRefreshMemory, 14.8f, 15f);
        _sandbox.Host.StepSeconds(0.5f);

        Assert.InRange(ServerDataManager.s_TimeRefreshMemory, 0f, 0.5f);
    }

    [Fact]
    public void EndingCountsAsDownloadedOnceItsFileIsThere()
    {
        var store = Ready();
        File.WriteAllBytes(_sandbox.PersistentPath("ending.bin"), EncryptedArchive(3));

        store.checkEndingDownload();

        Assert.True(store.IsEndingDownloaded);
        Assert.True(_sandbox.Log.Contains(LogLevel.Info, "Check ending download"));
    }
}
