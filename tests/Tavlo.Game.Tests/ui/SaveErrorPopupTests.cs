namespace Tavlo.Game.Tests;

[Collection(GameStaticsCollection.Name)]
public sealed class SaveErrorPopupTests
{
    [Fact]
    public void ASaveThatCannotBeReadIsToldAndReadAgainOnEveryCloseUntilItCanBe()
    {
        using var world = new GameWorld(plainScenes: true);
        BuiltResources.use(world);
        CommonData.IsEndTutorial = true;
        string save = Path.Combine(world.Host.Folders.PersistentData, "playerdata.dat");
        Directory.CreateDirectory(world.Host.Folders.PersistentData);
        // A link to itself cannot be opened, even by root, like a file without permission.
        File.CreateSymbolicLink(save, save);
        ServantModel.getInstance()!.init();
        var player = PlayerModel.getInstance()!;
        player.init();
        world.Open(SceneName.MAP);

        Assert.Equal(SaveErrorPopup.LOAD_ERROR_MESSAGE, SaveErrorBox.close(world.Host));
        Assert.Equal(SaveErrorPopup.LOAD_ERROR_MESSAGE, SaveErrorBox.close(world.Host));

        File.Delete(save);
        Assert.True(DataUtils.saveDataAES(save, new PlayerModel.PlayerInfo { gender = PlayerModel.Gender.MALE, player_name = "ミナト", favoriteID = 3, list_servant_get = [new PlayerModel.MyServantInfo { id = 3 }] }));
        SaveErrorBox.close(world.Host);
        world.Host.Step(10);

        Assert.Null(SaveErrorBox.find(world.Host));
        Assert.Equal("ミナト", player.getName());
        Assert.Equal([3], player.getServantIdHave());
        Assert.True(SaveErrorPopup.isAllSaved());
    }
}
