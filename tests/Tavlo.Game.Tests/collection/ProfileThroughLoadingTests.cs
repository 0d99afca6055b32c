using Tavlo.Engine.UI;

namespace Tavlo.Game.Tests;

[Collection(GameStaticsCollection.Name)]
public sealed class ProfileThroughLoadingTests
{
    [Fact]
    public async Task AReturningPlayersProfileOpenedInAFreshProcessGoesThroughLoadingAndKeepsTheServants()
    {
        using var world = new LoadingWorld();
        foreach (string file in Directory.GetFiles(LoadingWorld.BuiltServer, "*.bin"))
            world.Serve(Path.GetFileName(file));
        await world.StartServerAsync();
        world.UseBuiltConfig();
        world.Engine.Preferences.SetInt(CommonData.KEY_TERM, 1);
        world.Engine.Preferences.SetInt(CommonData.KEY_END_TUTORIAL, 1);
        var record = new PlayerModel.PlayerInfo
        {
            gender = PlayerModel.Gender.MALE,
            player_name = "ユウト",
            favoriteID = 12,
            // 40 catalogue ids: the built catalogue has no servant 13, and the loader drops ids it lacks.
            list_servant_get = [.. Enumerable.Range(1, 41).Where(id => id != 13).Select(id => new PlayerModel.MyServantInfo { id = id })],
        };
        Assert.True(DataUtils.saveDataAES(world.PersistentPath("playerdata.dat"), record));

        world.World.Open(SceneName.MASTER_PROFILE);
        world.WaitForScene(SceneName.LOADING);
        world.WaitForScene(SceneName.MASTER_PROFILE);
        world.World.Host.Step(2);

        var view = world.Engine.Scenes.FindObjectOfType<MasterProfileView>()!;
        Assert.Equal(("ユウト", "9"), (view.m_LbName!.Value, view.m_LbLevel!.Value));
        Assert.True(view.m_MaleImg!.GameObject.ActiveSelf);
        Assert.Same(ServantModel.getInstance()!.getServantSprite(12), view.m_ServantImg!.Sprite);
        Assert.NotNull(view.m_ServantImg.Sprite);
        Assert.Equal(40, PlayerModel.getInstance()!.getServantIdHave().Count);
        Assert.Empty(world.World.Errors);
    }
}
