/*
 * Covers ServerDataManager.readConfig, which turns an encrypted text into a table of archives. The
 * first line of the text is the base address, the second names the columns, and the rest are rows
 * separated by '|'. The tests build such texts, encrypt them and check the resulting flags,
 * download addresses and local paths. Faulty text must fail as a whole and leave an empty table,
 * never a partial one. Relative base addresses depend on the static GameRuntime.Settings, so the
 * class joins the collection for game statics.
 */
using System.Text;
using Tavlo.Engine.Logging;

namespace Tavlo.Game.Tests;

[Collection(GameStaticsCollection.Name)]
public sealed class ServerDataManagerConfigTests : IDisposable
{
    private readonly GameSandbox _sandbox = new();

    public void Dispose() => _sandbox.Dispose();

    private static byte[] Encrypted(string text) => EncryptUtils.encryptAES(Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// For texts that must be accepted; a refused read fails the test here, before the rows are
    /// looked at.
    /// </summary>
    private static ServerDataManager.ResourceConfigInfo Read(string text)
    {
        Assert.True(ServerDataManager.readConfig(Encrypted(text), out var config));
        return config;
    }

    [Fact]
    public void ColumnsAreFoundByNameInAnyOrderAndRowsAreTrimmed()
    {
        // The text mixes line endings, has blank lines, pads a row with spaces, swaps the two main
        // columns and adds an unknown one, none of which may disturb the result.
        var config = Read("https://cdn.example/packs/\r\nassetbundle_s|note|assetbundle|in_resources\r\n  icon.bin|x|servanticon|true  \n\n\rservant12.bin|y|servant12|false\n");

        Assert.Equal(["servanticon", "servant12"], config.m_ListPackInfo.Keys);
        var icon = config.m_ListPackInfo["servanticon"];
        // A built-in archive has no download address, and its local path is relative to the
        // resources folder.
        Assert.Equal(("icon.bin", true, "", "Assetbundles/icon.bin"), (icon.assetbundle_s, icon.inResouces, icon.url, icon.localPath));
        var servant = config.m_ListPackInfo["servant12"];
        Assert.False(servant.inResouces);
        Assert.Equal("https://cdn.example/packs/servant12.bin", servant.url);
        Assert.Equal(_sandbox.Folders.PersistentData + "/servant12.bin", servant.localPath);
    }

    /// <summary>
    /// Case and surrounding spaces are ignored, and a value other than "true" means false instead
    /// of failing the read, even "1" or an empty field.
    /// </summary>
    [Theory]
    [InlineData("true", true)]
    [InlineData("TRUE", true)]
    [InlineData(" True ", true)]
    [InlineData("false", false)]
    [InlineData("1", false)]
    [InlineData("", false)]
    [InlineData("yes", false)]
    public void InResourcesValueParsesAsABoolean(string field, bool expected)
    {
        var config = Read($"/\nassetbundle|assetbundle_s|in_resources\nending|ending.bin|{field}");

        Assert.Equal(expected, config.m_ListPackInfo["ending"].inResouces);
    }

    [Fact]
    public void WithoutAnInResourcesColumnEveryArchiveIsDownloaded()
    {
        var config = Read("/\nassetbundle|assetbundle_s\nservanticon|icon.bin\nending|ending.bin");

        Assert.All(config.m_ListPackInfo.Values, row => Assert.False(row.inResouces));
        Assert.All(config.m_ListPackInfo.Values, row => Assert.StartsWith(_sandbox.Folders.PersistentData + "/", row.localPath));
    }

    /// <summary>
    /// No separator is inserted, so "packs" and "ending.bin" become "packsending.bin"; a base
    /// address needs its own trailing slash. One without a scheme is put behind the content
    /// server's address.
    /// </summary>
    [Theory]
    [InlineData("http://cdn.example/packs", "http://cdn.example/packsending.bin")]
    [InlineData("https://cdn.example/packs/", "https://cdn.example/packs/ending.bin")]
    [InlineData("/", "http://127.0.0.1:8642/ending.bin")]
    [InlineData("/archives/", "http://127.0.0.1:8642/archives/ending.bin")]
    public void BaseAddressIsGluedToTheFileName(string baseLine, string url)
    {
        var config = Read($"{baseLine}\nassetbundle|assetbundle_s\nending|ending.bin");

        Assert.Equal(url, config.m_ListPackInfo["ending"].url);
    }

    [Theory]
    [InlineData("http://127.0.0.1:39001", "/", "http://127.0.0.1:39001/ending.bin")]
    [InlineData("https://cdn.example/x", "/", "https://cdn.example/x/ending.bin")]
    [InlineData("https://cdn.example/x", "/archives/", "https://cdn.example/x/archives/ending.bin")]
    [InlineData("https://cdn.example/x", "archives/", "https://cdn.example/x/archives/ending.bin")]
    public void RelativeBaseAddressFollowsTheConfiguredContentServerWithItsPath(string server, string baseLine, string url)
    {
        GameRuntime.Settings = _sandbox.Settings.With(contentServer: server);

        var config = Read($"{baseLine}\nassetbundle|assetbundle_s\nending|ending.bin");

        Assert.Equal(url, config.m_ListPackInfo["ending"].url);
        // The link follows the changed setting as well, so it must not be fixed at the first use
        // of Config.
        Assert.Equal(server + "/get-eventurl.txt", Config.LINK_ENDING);
    }

    /// <summary>
    /// The duplicate case has two good rows before the bad one, which shows that rows already read
    /// are discarded too. File names are appended to the persistent data folder, so one with a
    /// folder part or ".." would lead out of it and is refused.
    /// </summary>
    [Theory]
    [InlineData("header without the file name column", "/\nassetbundle|in_resources\nending|false")]
    [InlineData("header without the key column", "/\nassetbundle_s\nending.bin")]
    [InlineData("a single line", "/")]
    [InlineData("a row with too few fields", "/\nassetbundle|assetbundle_s|in_resources\nending|ending.bin")]
    [InlineData("a duplicate key", "/\nassetbundle|assetbundle_s\nending|a.bin\nservant1|b.bin\nending|c.bin")]
    [InlineData("a file name with a folder", "/\nassetbundle|assetbundle_s\nending|packs/ending.bin")]
    [InlineData("a file name going up", "/\nassetbundle|assetbundle_s\nending|../ending.bin")]
    [InlineData("a file name that is ..", "/\nassetbundle|assetbundle_s\nending|..")]
    [InlineData("an absolute file name", "/\nassetbundle|assetbundle_s\nending|/etc/passwd")]
    [InlineData("an empty file name", "/\nassetbundle|assetbundle_s\nending|")]
    public void FaultyConfigurationFailsWhole(string _, string text)
    {
        Assert.False(ServerDataManager.readConfig(Encrypted(text), out var config));

        // The out value is usable even after a failure: an empty table and an empty address, not
        // null.
        Assert.Empty(config.m_ListPackInfo);
        Assert.Equal("", config.url);
        Assert.True(_sandbox.Log.Contains(LogLevel.Warning, "Read config fail: "));
    }

    [Fact]
    public void PlainOrForeignBytesFailTheRead()
    {
        // The same text would be accepted if encrypted, so the missing encryption alone causes the
        // failure.
        Assert.False(ServerDataManager.readConfig(Encoding.UTF8.GetBytes("/\nassetbundle|assetbundle_s\nending|ending.bin"), out var config));

        Assert.Empty(config.m_ListPackInfo);
    }
}
