/*
 * Checks which pictures ServantModel finds for a servant and what it returns when there are none.
 * InitializeAsync works in a fixed order: server, sandbox pointed at the server, resource
 * configuration, download of servant 1's archive, and last the model. Servant 1 then stands for a
 * complete servant, servant 2 for one whose archive is absent, and -7 for an unknown id.
 */
using Tavlo.ContentServer;
using Tavlo.Engine.Graphics;
using Tavlo.Engine.Platform;
using Tavlo.Settings;

namespace Tavlo.Game.Tests;

/// <summary>
/// The catalogue's pictures from the built content: the built-in icon archive, and a servant archive
/// fetched from the real content server on loopback at the address the configuration gives.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class ServantPicturesTests : IAsyncLifetime
{
    private static readonly string s_Built = AppContext.BaseDirectory;

    private ContentServerHost _server = null!;
    private GameSandbox _sandbox = null!;
    private ServantModel _servants = null!;

    public async Task InitializeAsync()
    {
        GameRuntime.ResetProcessState();
        // The server must be running first, because its base address goes into the settings the
        // sandbox is built from.
        _server = await ContentServerHost.StartAsync(Path.Combine(s_Built, "ContentServer"));
        _sandbox = new GameSandbox(new TavloSettings().With(contentServer: _server.BaseUrl));
        GameRuntime.Folders = new AppFolders(_sandbox.Folders.PersistentData, Path.Combine(s_Built, "StreamingAssets"), Path.Combine(s_Built, "Resources"));

        var store = ServerDataManager.getInstance()!;
        store.init();
        // Waiting for either outcome lets a failed load reach the assertion and its message
        // instead of waiting on for success.
        _sandbox.Host.StepUntilBackground(() => store.IsOK || store.IsFail);
        Assert.True(store.IsOK, "The built resource configuration did not load.");
        Assert.True(store.getResourceConfig().m_ListPackInfo["servanticon"].inResouces);
        download(store.getResourceConfig().m_ListPackInfo["servant1"]);

        _servants = ServantModel.getInstance()!;
        _servants.init();
    }

    public async Task DisposeAsync()
    {
        _sandbox.Dispose();
        await _server.DisposeAsync();
    }

    [Fact]
    public void AServantHasItsIconsNamePlateMapPictureAndCard()
    {
        // An unknown id yields the default icon, kept here as a reference: a lookup that silently
        // fell back would pass the null check but not the NotSame check.
        var defaultIcon = _servants.getServantIconSprite(-7);

        Assert.NotNull(defaultIcon);
        Assert.Equal("default", defaultIcon.Name);
        var sprites = new[] { _servants.getServantIconSprite(1), _servants.getServantIconEmptySprite(1), _servants.getServantNameSprite(1), _servants.getServantSprite(1), _servants.getServantCardSprite(1) };
        Assert.All(sprites, Assert.NotNull);
        Assert.All(sprites, sprite => Assert.NotSame(defaultIcon, sprite));
        var map = _servants.getServantMapTexture(1);
        Assert.NotNull(map);
        Assert.True(map.Height > map.Width, $"The map picture is {map.Width} × {map.Height}; it should stand upright.");
    }

    [Fact]
    public void MissingPicturesFallBackToTheDefaultIconOrNothing()
    {
        // Servant 2's archive was never downloaded; -7 is in no table.
        Assert.Equal("default", _servants.getServantIconEmptySprite(-7)?.Name);
        // Only the icon lookups have a default picture; name plate, card, servant picture and map
        // return null.
        Assert.Null(_servants.getServantNameSprite(-7));
        Assert.Null(_servants.getServantCardSprite(-7));
        Assert.Null(_servants.getServantSprite(2));
        Assert.Null(_servants.getServantMapTexture(2));
    }

    [Fact]
    public void TheMapTextureArrivesLaterAndSurvivesASceneChange()
    {
        // Null is a valid answer, so a separate flag records that the callback ran.
        Texture? received = null;
        bool called = false;
        _servants.getServantMapTexture(1, texture => (called, received) = (true, texture));
        // The scene changes before the engine is stepped, so the request is still open when its
        // scene goes away.
        _sandbox.Host.Engine.Scenes.Register("Other", _ => { });
        _sandbox.Host.Engine.Scenes.Load("Other");

        _sandbox.Host.StepUntilBackground(() => called);

        Assert.NotNull(received);
        // The direct call returns the same object, so the callback did not deliver a second copy.
        Assert.Same(_servants.getServantMapTexture(1), received);

        called = false;
        _servants.getServantMapTexture(2, texture => (called, received) = (true, texture));
        _sandbox.Host.StepUntilBackground(() => called);
        // A missing archive still triggers the callback, with null, so a caller is not left
        // waiting.
        Assert.Null(received);
    }

    /// <summary>
    /// Fetches the pack through the game's HTTP client, compares it with the file the server holds,
    /// and stores it at the pack's localPath. It must run before a test asks for servant 1's
    /// pictures.
    /// </summary>
    private void download(ServerDataManager.ResourcePackInfo pack)
    {
        Assert.Equal(_server.BaseUrl + "/servant1.bin", pack.url);
        var fetch = _sandbox.Host.Engine.Http.Get(pack.url);
        _sandbox.Host.StepUntilBackground(() => fetch.IsDone);
        Assert.Null(fetch.Error);
        Assert.Equal(File.ReadAllBytes(Path.Combine(s_Built, "ContentServer", "servant1.bin")), fetch.Bytes);
        File.WriteAllBytes(pack.localPath, fetch.Bytes!);
    }
}
