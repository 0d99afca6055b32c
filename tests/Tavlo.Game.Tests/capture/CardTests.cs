using Tavlo.Engine.Rendering;

namespace Tavlo.Game.Tests;

[Collection(GameStaticsCollection.Name)]
public sealed class CardTests
{
    [Theory]
    [InlineData(PlayerModel.Gender.FEMALE, 0)]
    [InlineData(PlayerModel.Gender.MALE, 3)]
    [InlineData(PlayerModel.Gender.NONE, 3)]
    public void TheCutInShowsAVariantOfTheMastersGroupWithItsOwnBackground(PlayerModel.Gender gender, int first)
    {
        using var world = new GameWorld();
        PlayerModel.getInstance()!.m_PlayerInfo.gender = gender;
        var masters = Enumerable.Range(0, 6).Select(i => new Material { Name = "master" + i }).ToArray();
        var bands = Enumerable.Range(0, 6).Select(i => new Material { Name = "band" + i }).ToArray();
        var seen = new HashSet<int>();

        for (int i = 0; i < 30; i++)
        {
            var go = world.Engine.CreateObject("CutIn");
            var master = go.AddComponent(new MeshRenderer());
            var band = world.Engine.CreateObject("Band", go.Transform).AddComponent(new MeshRenderer());
            var cutIn = go.AddComponent(new CutInAnim { m_CutInCHMesh = master, m_CutInBGMeshes = [band], m_CHMaterials = masters, m_BGMaterials = bands });
            world.Host.Step();
            seen.Add(cutIn.m_Variant);
            Assert.Same(masters[cutIn.m_Variant], master.Material);
            Assert.Same(bands[cutIn.m_Variant], band.Material);
            go.Destroy();
        }

        Assert.Equal(Enumerable.Range(first, 3), seen.Order());
    }

    [Fact]
    public void TheCardScenePlaysItsThreeSparklesAndTheCutInThenOpensTheServantList()
    {
        using var world = new GameWorld(plainScenes: true);
        BuiltResources.use(world);
        AppModel.getInstance()!.init();
        world.Open(SceneName.GET_CARD);
        var card = world.Engine.Scenes.FindObjectOfType<CardAnim>(includeInactive: true)!;
        world.Host.StepSeconds(0.4f);
        Assert.False(card.GameObject.ActiveSelf);

        world.Host.StepSeconds(0.2f);
        Assert.True(card.GameObject.ActiveSelf);
        world.Host.StepUntil(() => world.Engine.Scenes.FindObjectOfType<SceneReplaceView>() is not null, 60 * 8);
        // The hand-off passes through the list's night, not a screen of pure black.
        var cover = world.Engine.Scenes.FindObjectOfType<SceneReplaceView>()!.GameObject.GetComponentsInChildren<Tavlo.Engine.UI.Image>(includeInactive: true);
        Assert.All(cover, image => Assert.Equal(UISprites.NIGHT.WithAlpha(image.Color.A), image.Color));
        world.Host.StepUntil(() => world.ActiveScene == SceneName.LIST_SERVANT, 60 * 8);

        var played = world.Host.Audio!.Played.Select(c => c.Name).ToList();
        Assert.Equal(["su5", "su6", "su7"], played.Where(n => n.StartsWith("su", StringComparison.Ordinal)));
        Assert.Contains("gm7", played);
        Assert.Empty(world.Errors);
    }
}
