using Tavlo.Engine.Graphics;
using Tavlo.Engine.Platform;

namespace Tavlo.Game.Tests;

/// <summary>The catalogue's pictures from the built content: the built-in icon archive and a downloaded servant archive.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class ServantPicturesTests : IDisposable
{
    private readonly GameSandbox _sandbox = new();
    private readonly ServantModel _servants;

    public ServantPicturesTests()
    {
        string built = AppContext.BaseDirectory;
        GameRuntime.Folders = new AppFolders(_sandbox.Folders.PersistentData, Path.Combine(built, "StreamingAssets"), Path.Combine(built, "Resources"));
        File.Copy(Path.Combine(built, "ContentServer", "servant1.bin"), _sandbox.PersistentPath("servant1.bin"));

        var store = ServerDataManager.getInstance()!;
        store.init();
        _sandbox.Host.StepUntil(() => store.IsOK || store.IsFail, maxFrames: 600);
        Assert.True(store.IsOK, "The built resource configuration did not load.");
        _servants = ServantModel.getInstance()!;
        _servants.init();
    }

    public void Dispose() => _sandbox.Dispose();

    [Fact]
    public void A_servant_has_its_icons_name_plate_map_picture_and_card()
    {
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
    public void Missing_pictures_fall_back_to_the_default_icon_or_nothing()
    {
        // Servant 2's archive was never downloaded; -7 is in no table.
        Assert.Equal("default", _servants.getServantIconEmptySprite(-7)?.Name);
        Assert.Null(_servants.getServantNameSprite(-7));
        Assert.Null(_servants.getServantCardSprite(-7));
        Assert.Null(_servants.getServantSprite(2));
        Assert.Null(_servants.getServantMapTexture(2));
    }

    [Fact]
    public void The_map_texture_arrives_later_and_survives_a_scene_change()
    {
        Texture? received = null;
        bool called = false;
        _servants.getServantMapTexture(1, texture => (called, received) = (true, texture));
        _sandbox.Host.Engine.Scenes.Register("Other", _ => { });
        _sandbox.Host.Engine.Scenes.Load("Other");

        _sandbox.Host.StepUntil(() => called, maxFrames: 600);

        Assert.NotNull(received);
        Assert.Same(_servants.getServantMapTexture(1), received);

        called = false;
        _servants.getServantMapTexture(2, texture => (called, received) = (true, texture));
        _sandbox.Host.StepUntil(() => called, maxFrames: 600);
        Assert.Null(received);
    }
}
