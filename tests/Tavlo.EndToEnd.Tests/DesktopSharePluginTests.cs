using Tavlo.Desktop;
using Tavlo.Engine.Hosting;
using Tavlo.Engine.Logging;
using Tavlo.Engine.Platform;
using Tavlo.Game;
using Tavlo.Settings;

namespace Tavlo.EndToEnd.Tests;

[Collection(WindowCollection.Name)]
public sealed class DesktopSharePluginTests : IDisposable
{
    private static readonly DateTime Moment = new(2026, 12, 24, 13, 5, 9);

    private readonly string _folder = Directory.CreateTempSubdirectory("tavlo-share-").FullName;
    private readonly HeadlessHost _host = new();
    private readonly List<string> _opened = [];
    private readonly List<string> _openedFolders = [];
    private readonly List<string> _answers = [];

    public DesktopSharePluginTests()
    {
        GameRuntime.ResetProcessState();
        GameRuntime.Engine = _host.Engine;
        _host.Engine.CreateObject(SNSModule.LISTENER_NAME).AddComponent(new Listener(_answers));
    }

    private string ShareFolder => Path.Combine(_folder, "Pictures", "Tavlo", DesktopSharePlugin.ShareFolderName);

    public void Dispose()
    {
        _host.Dispose();
        GameRuntime.ResetProcessState();
        Directory.Delete(_folder, recursive: true);
    }

    private sealed class Listener(List<string> answers) : SNSModule
    {
        public new void OnShared(string result) => answers.Add(result);
    }

    private DesktopSharePlugin Plugin(bool browser = true)
        => new(NativeBridge.Of(_host.Engine), _host.Engine.Log, ShareFolder, url => { _opened.Add(url); return browser; }, () => Moment, folder => { _openedFolders.Add(folder); return true; });

    private string Saved(string stem) => Path.Combine(ShareFolder, stem + ".png");

    private string Picture(byte fill)
    {
        string path = Path.Combine(_folder, "screenshot.png");
        File.WriteAllBytes(path, [137, 80, 78, 71, fill]);
        return path;
    }

    private void StepUntilAnswered(int count)
        => _host.StepUntilBackground(() => _answers.Count >= count);

    [Fact]
    public void EachShareKeepsItsPictureAndTextBesideEarlierOnesAndAnswersOkOnALaterFrame()
    {
        var plugin = Plugin();
        plugin.Call("Tweet", "一行目\nhttps://tavlo.example.org/\n#TAVLO #QEX\n", Picture(1));
        Assert.Empty(_answers);
        StepUntilAnswered(1);
        plugin.Call("Tweet", "二回目", Picture(2));
        StepUntilAnswered(2);

        Assert.Equal(["ok,opened," + Saved("share_20261224_130509"), "ok,opened," + Saved("share_20261224_130509_2")], _answers);
        Assert.Equal(["share_20261224_130509.png", "share_20261224_130509.txt", "share_20261224_130509_2.png", "share_20261224_130509_2.txt"],
            Directory.GetFiles(ShareFolder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Equal(1, File.ReadAllBytes(Path.Combine(ShareFolder, "share_20261224_130509.png"))[4]);
        Assert.Equal(2, File.ReadAllBytes(Path.Combine(ShareFolder, "share_20261224_130509_2.png"))[4]);
        Assert.Equal("一行目\nhttps://tavlo.example.org/\n#TAVLO #QEX\n", File.ReadAllText(Path.Combine(ShareFolder, "share_20261224_130509.txt")));
        Assert.Equal("https://twitter.com/intent/tweet?text=%E4%B8%80%E8%A1%8C%E7%9B%AE%0Ahttps%3A%2F%2Ftavlo.example.org%2F%0A%23TAVLO%20%23QEX%0A", _opened[0]);
    }

    [Theory]
    [InlineData("shareImageToLine", "a&b=c #d", "https://line.me/R/share?text=a%26b%3Dc%20%23d")]
    [InlineData("shareImageToFacebook", "見て\nhttps://tavlo.example.org/?a=1&b=2\n#TAVLO", "https://www.facebook.com/sharer/sharer.php?u=https%3A%2F%2Ftavlo.example.org%2F%3Fa%3D1%26b%3D2")]
    [InlineData("shareImageToFacebook", "no address here", null)]
    [InlineData("shareImageToInstagram", "#TAVLO", null)]
    public void TheServicesWebSharePageCarriesTheTextEscaped(string method, string text, string? page)
    {
        Plugin().Call(method, text, Picture(1));
        StepUntilAnswered(1);

        Assert.Equal([(page is null ? "ok,nopage," : "ok,opened,") + Saved("share_20261224_130509")], _answers);
        Assert.Equal(page is null ? [] : [page], _opened);
    }

    [Fact]
    public void WithoutABrowserTheShareIsStillKept()
    {
        Plugin(browser: false).Call("Tweet", "text", Picture(1));
        StepUntilAnswered(1);

        Assert.Equal(["ok,unopened," + Saved("share_20261224_130509")], _answers);
        Assert.Equal(2, Directory.GetFiles(ShareFolder).Length);
        Assert.True(_host.LogSink.Contains(LogLevel.Info, "Share Tweet: no browser to open the share page"));
    }

    [Fact]
    public void AMissingPictureAnswersFailedAndKeepsNothing()
    {
        Plugin().Call("Tweet", "text", Path.Combine(_folder, "missing.png"));
        StepUntilAnswered(1);

        Assert.Equal(["failed"], _answers);
        Assert.False(Directory.Exists(ShareFolder) && Directory.EnumerateFileSystemEntries(ShareFolder).Any());
        Assert.Empty(_opened);
    }

    [Fact]
    public void OpeningTheShareFolderOpensOnlyItsOwnFolderWhateverItIsGiven()
    {
        Plugin().Call(SNSModule.OPEN_FOLDER_METHOD, "/etc");

        Assert.Equal([ShareFolder], _openedFolders);
        Assert.True(Directory.Exists(ShareFolder));
        Assert.Empty(_answers);
    }

    [Fact]
    public void TheShareFolderLiesInTheAlbumOfTheConfiguredMediaFolder()
    {
        var settings = TavloSettings.Load() with { MediaFolder = _folder };
        DesktopSharePlugin.Register(_host.Engine, settings);

        var plugin = Assert.IsType<DesktopSharePlugin>(NativeBridge.Of(_host.Engine).CreateObject(SNSModule.CLASS_NAME));

        Assert.Equal(Path.Combine(_folder, "Pictures", settings.ProductName, DesktopSharePlugin.ShareFolderName), plugin.ShareFolder);
    }

    [Theory]
    [InlineData("")]
    [InlineData("shareImageToMastodon")]
    public void AMethodThePluginLacksFails(string method)
        => Assert.Throws<MissingMethodException>(() => Plugin().Call(method, "text", Picture(1)));

    [Theory]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/Bilder\"", "/home/u/Bilder")]
    [InlineData("# comment\nXDG_PICTURES_DIR=\"/data/photos\"", "/data/photos")]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/\"", "/home/u/Pictures")]
    [InlineData("XDG_MUSIC_DIR=\"$HOME/Music\"", "/home/u/Pictures")]
    [InlineData(null, "/home/u/Pictures")]
    public void PicturesFolderFollowsTheUsersDirectoriesFile(string? userDirs, string expected)
    {
        string config = Path.Combine(_folder, "config");
        Directory.CreateDirectory(config);
        if (userDirs is not null)
            File.WriteAllText(Path.Combine(config, "user-dirs.dirs"), userDirs);

        string found = PicturesFolder.Locate(new Dictionary<string, string?> { ["HOME"] = "/home/u", ["XDG_CONFIG_HOME"] = config });

        Assert.Equal(expected, found);
    }
}
