using Tavlo.Engine.Hosting;
using Tavlo.Engine.Platform;
using Tavlo.Engine.Storage;

namespace Tavlo.Game.Tests;

[Collection(GameStaticsCollection.Name)]
public sealed class SaveErrorPopupTests
{
    [Fact]
    public void ASaveThatCannotBeReadIsToldAndReadAgainOnEveryCloseUntilItCanBe()
    {
        using var world = new GameWorld(plainScenes: true);
        BuiltResources.use(world);
        world.Engine.Preferences.SetInt(CommonData.KEY_END_TUTORIAL, 1);
        CommonData.readFlags(world.Engine.Preferences);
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

    [Fact]
    public void PreferencesThatCannotBeReadKeepTheSaveFromBeingWrittenOverUntilBothAreRead()
    {
        string root = Directory.CreateTempSubdirectory("tavlo-unread-preferences-").FullName;
        try
        {
            var folders = AppFolders.ForRoot(root);
            string preferences = Path.Combine(folders.PersistentData, PreferenceStore.DefaultFileName);
            string save = Path.Combine(folders.PersistentData, "playerdata.dat");
            Directory.CreateDirectory(folders.PersistentData);
            // Without the store's tutorial flag the record's servants would be forgotten at init.
            File.CreateSymbolicLink(preferences, preferences);
            using var sandbox = new GameSandbox(options: new EngineOptions { Folders = folders });
            var engine = sandbox.Host.Engine;
            GameSetup.register(engine);
            engine.Scenes.Register(SceneName.MAP, GameSceneCommon.addGameManager);
            Assert.True(DataUtils.saveDataAES(save, new PlayerModel.PlayerInfo { gender = PlayerModel.Gender.MALE, player_name = "ミナト", favoriteID = 3, list_servant_get = [new PlayerModel.MyServantInfo { id = 3 }] }));
            byte[] saved = File.ReadAllBytes(save);
            CommonData.readFlags(engine.Preferences);
            var player = PlayerModel.getInstance()!;
            player.init();
            player.setName("ほかの名前");
            engine.Scenes.Load(SceneName.MAP);

            Assert.Equal(SaveErrorPopup.LOAD_ERROR_MESSAGE, SaveErrorBox.close(sandbox.Host));
            Assert.Equal(saved, File.ReadAllBytes(save));

            File.Delete(preferences);
            File.WriteAllText(preferences, """{ "TUTORIAL_END": 1, "TERM_CONFIRM": 1 }""");
            SaveErrorBox.close(sandbox.Host);
            sandbox.Host.Step(10);

            Assert.Null(SaveErrorBox.find(sandbox.Host));
            Assert.True(CommonData.IsEndTutorial);
            Assert.Equal("ミナト", player.getName());
            Assert.Equal([3], player.getServantIdHave());
            Assert.True(SaveErrorPopup.isAllSaved());
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
