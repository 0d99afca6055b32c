namespace Tavlo.Game.Tests;

[Collection(GameStaticsCollection.Name)]
public sealed class CaptureFlowTests
{
    [Theory]
    [InlineData(14, new[] { 12, 14 })]
    [InlineData(12, new[] { 12 })]
    public void TheCaptureSavesANewServantLeavesAnOwnedOneAsItWasAndGoesOnToTheCardAndTheList(int servant, int[] owned)
    {
        using var world = new GameWorld(plainScenes: true);
        BuiltResources.use(world);
        CommonData.IsEndTutorial = true;
        string save = Path.Combine(world.Host.Folders.PersistentData, "playerdata.dat");
        DataUtils.saveDataAES(save, new PlayerModel.PlayerInfo
        {
            gender = PlayerModel.Gender.FEMALE, player_name = "花子", favoriteID = 1, list_servant_get = [new PlayerModel.MyServantInfo { id = 12 }],
        });
        var before = File.GetLastWriteTimeUtc(save);
        ServantModel.getInstance()!.init();
        PlayerModel.getInstance()!.init();
        AppModel.getInstance()!.init();
        CommonData.s_ServantIdTaking = servant;
        File.SetLastWriteTimeUtc(save, before.AddMinutes(-5));
        var untouched = File.GetLastWriteTimeUtc(save);

        using var capture = new CaptureWorld(world, threshold: 3);
        for (int i = 0; i < 3; i++)
            capture.HitOnce();
        Assert.False(capture.Character.doAnimationFlag);
        world.Host.StepUntil(() => world.ActiveScene == SceneName.GET_CARD, 60 * 4);

        Assert.Equal(owned, PlayerModel.getInstance()!.getServantIdHave());
        Assert.Equal(owned.Length == 1, File.GetLastWriteTimeUtc(save) == untouched);
        world.Host.StepUntil(() => world.ActiveScene == SceneName.LIST_SERVANT, 60 * 8);
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void ACaptureThatCannotBeSavedShowsNoCardUntilTheRetrySucceeds()
    {
        using var world = new GameWorld(plainScenes: true);
        BuiltResources.use(world);
        CommonData.IsEndTutorial = true;
        string save = Path.Combine(world.Host.Folders.PersistentData, "playerdata.dat");
        DataUtils.saveDataAES(save, new PlayerModel.PlayerInfo { gender = PlayerModel.Gender.FEMALE, player_name = "花子", favoriteID = 1, list_servant_get = [] });
        ServantModel.getInstance()!.init();
        PlayerModel.getInstance()!.init();
        AppModel.getInstance()!.init();
        CommonData.s_ServantIdTaking = 14;
        // A folder where the temporary file goes: every write fails, as on a full disk, even for root.
        Directory.CreateDirectory(save + ".tmp");

        using var capture = new CaptureWorld(world, threshold: 3);
        for (int i = 0; i < 3; i++)
            capture.HitOnce();
        world.Host.StepSeconds(5);
        Assert.Equal(SceneName.BATTLE, world.ActiveScene);
        Assert.Equal(SaveErrorPopup.SAVE_ERROR_MESSAGE, SaveErrorBox.close(world.Host));
        world.Host.StepSeconds(5);
        Assert.Equal(SceneName.BATTLE, world.ActiveScene);

        Directory.Delete(save + ".tmp");
        SaveErrorBox.close(world.Host);
        world.Host.StepUntil(() => world.ActiveScene == SceneName.GET_CARD, 60 * 4);
        var saved = new PlayerModel.PlayerInfo();
        Assert.True(DataUtils.loadDataAES(save, ref saved));
        Assert.Equal([14], saved.list_servant_get!.ConvertAll(s => s.id));
        Assert.Null(SaveErrorBox.find(world.Host));
    }

    [Theory]
    [InlineData(SceneName.BATTLE)]
    [InlineData(SceneName.GET_CARD)]
    public void OpenedWithoutTheStartUpTheSceneGoesThroughLoadingAndIsRemembered(string scene)
    {
        using var world = new GameWorld(plainScenes: true);
        BuiltResources.use(world);
        world.Engine.Preferences.SetInt(CommonData.KEY_END_TUTORIAL, 1);

        world.Open(scene);
        world.Host.Step(2);

        Assert.Equal(SceneName.LOADING, world.ActiveScene);
        Assert.Equal(scene, LoadingScene.sNextScene);
        // Read as the title would have, so loading keeps the saved servants.
        Assert.True(CommonData.IsEndTutorial);
    }
}
