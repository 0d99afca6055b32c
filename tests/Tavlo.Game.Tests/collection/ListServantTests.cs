using Tavlo.Engine.Logging;
using Tavlo.Engine.Storage;
using Tavlo.Engine.UI;

namespace Tavlo.Game.Tests;

/// <summary>The servant list over the built content: rows, counter, the arrival after a capture, the secret row.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class ListServantTests : IDisposable
{
    private readonly CollectionWorld _world = new();

    public void Dispose() => _world.Dispose();

    private static Tavlo.Engine.Objects.GameObject glow(OTButton button) => button.Transform.Find("Glow")!.GameObject;

    [Fact]
    public void SevenOrdinaryServantsMakeARowOfFiveAndARowOfTwoAndSecretsStayInTheirRow()
    {
        var seven = _world.Ordinary.Take(7).ToList();
        _world.Servants.m_ListServant = _world.Servants.m_ListServant.FindAll(s => seven.Contains(s.id) || _world.Servants.getSecretServant().Contains(s.id));
        _world.Player.init();
        _world.Own([seven[0], seven[6], ServantModel.SECRET1_ID]);

        _world.Open(SceneName.MAP);

        var rows = _world.Rows;
        Assert.Equal([seven.Take(5).ToList(), seven.Skip(5).ToList()], rows.Select(r => r.m_ListServantID));
        Assert.Equal([true, true, false, false, false], rows[1].m_Buttons.Select(b => b.GameObject.ActiveSelf));
        Assert.Equal([true, false, false, false, false], rows[0].m_Buttons.Select(b => b.Interactable));
        Assert.True(rows[1].m_Buttons[1].Interactable);
        Assert.Empty(rows.SelectMany(r => r.GameObject.GetComponentsInChildren<Text>(includeInactive: true)));
        Assert.Same(_world.Servants.getServantIconSprite(seven[0]), rows[0].m_Buttons[0].GetComponent<Image>()!.Sprite);
        Assert.Same(_world.Servants.getServantIconEmptySprite(seven[1]), rows[0].m_Buttons[1].GetComponent<Image>()!.Sprite);
        Assert.Equal(_world.Servants.getSecretServant(), _world.Scene.m_CellSecret!.m_ListServantID);
    }

    [Fact]
    public void TheFullCatalogueFillsRowsOfFiveInCatalogueOrderWithoutTheSecrets()
    {
        _world.Own(_world.Ordinary.Take(11).Append(ServantModel.SECRET1_ID));

        _world.Open(SceneName.MAP);

        Assert.Equal("12/159", _world.Scene.m_TextServantCount!.Value);
        var shown = _world.Rows.SelectMany(r => r.m_ListServantID).ToList();
        Assert.Equal(_world.Ordinary, shown);
        Assert.DoesNotContain(shown, _world.Servants.getSecretServant().Contains);
        Assert.Equal(32, _world.Rows.Count);
        Assert.Null(_world.Scene.m_CellNormal);
    }

    [Fact]
    public void FromTheMapNoPopupOpensButANewlyUnlockedSecretIsAnnounced()
    {
        _world.Own(_world.Ordinary.Take(9));
        int tenth = _world.Ordinary[9];
        _world.Player.getServant(tenth, true);
        CommonData.s_ServantIdTaking = tenth;
        Assert.True(_world.Player.isLevelUp());

        _world.Open(SceneName.MAP);

        Assert.False(CollectionWorld.Shown(_world.LevelUp));
        Assert.False(CollectionWorld.Shown(_world.Detail));
        Assert.True(CollectionWorld.Shown(_world.Unlock));
        Assert.Equal(tenth, CommonData.s_ServantIdTaking);
    }

    [Fact]
    public void AfterACaptureThatRaisedTheLevelTheLevelUpComesFirstThenTheDetailThenTheAnnouncement()
    {
        _world.Own(_world.Ordinary.Take(9));
        int tenth = _world.Ordinary[9];
        _world.Download(tenth);
        _world.Player.getServant(tenth, true);
        CommonData.s_ServantIdTaking = tenth;

        _world.Open(SceneName.GET_CARD);

        Assert.True(CollectionWorld.Shown(_world.LevelUp));
        Assert.False(CollectionWorld.Shown(_world.Detail));
        Assert.False(CollectionWorld.Shown(_world.Unlock));
        Assert.True(_world.WhollyInView(_world.Rows[0]));

        _world.World.Host.StepSeconds(1);
        _world.LevelUp.showDetail();
        _world.World.Host.Step(3);
        Assert.False(CollectionWorld.Shown(_world.LevelUp));
        Assert.False(_world.Player.isLevelUp());
        Assert.True(CollectionWorld.Shown(_world.Detail));
        Assert.Equal(tenth, _world.Detail.m_CurrentID);
        Assert.Equal(-1, CommonData.s_ServantIdTaking);
        Assert.False(CollectionWorld.Shown(_world.Unlock));

        _world.Detail.onCloseDetail();
        _world.World.Host.StepSeconds(0.5f);
        Assert.True(CollectionWorld.Shown(_world.Unlock));
        Assert.Equal(1, _world.Scene.m_ScrollRect!.VerticalNormalizedPosition, 3);
        Assert.Empty(_world.World.Errors);
    }

    [Fact]
    public void AnUnlockedSecretIsClaimedOnTheFirstTapAndShowsItsOwnIconAfterTheCardScene()
    {
        _world.Own(_world.Ordinary.Take(10));
        _world.World.Engine.Preferences.SetInt(PlayerModel.KEY_POPUP_SECRET1, 1);
        _world.Open(SceneName.MAP);
        var secret = _world.Scene.m_CellSecret!;
        var button = secret.m_Buttons[0];
        Assert.Same(secret.m_SpriteUnlock, button.GetComponent<Image>()!.Sprite);
        Assert.True(glow(button).ActiveSelf);
        Assert.Same(secret.m_SpriteLock, secret.m_Buttons[1].GetComponent<Image>()!.Sprite);
        Assert.False(secret.m_Buttons[1].Interactable);

        _world.Tap(button);

        Assert.True(_world.Player.isServantGot(ServantModel.SECRET1_ID));
        Assert.Empty(_world.Player.getListUnlockSecretIDs());
        Assert.Equal(ServantModel.SECRET1_ID, CommonData.s_ServantIdTaking);
        _world.World.Host.StepUntil(() => _world.World.ActiveScene == SceneName.GET_CARD);

        _world.Download(ServantModel.SECRET1_ID);
        SceneUtils.loadScene(SceneName.LIST_SERVANT, 0.5f, null);
        _world.World.Host.StepUntil(() => _world.World.ActiveScene == SceneName.LIST_SERVANT && ListServantScene.Instance is { m_IsListFinishInit: true });

        button = _world.Scene.m_CellSecret!.m_Buttons[0];
        Assert.Same(_world.Servants.getServantIconSprite(ServantModel.SECRET1_ID), button.GetComponent<Image>()!.Sprite);
        Assert.True(button.Interactable);
        Assert.False(glow(button).ActiveSelf);
        Assert.True(CollectionWorld.Shown(_world.Detail));
        Assert.Equal(ServantModel.SECRET1_ID, _world.Detail.m_CurrentID);
        Assert.True(_world.WhollyInView(_world.Scene.m_CellSecret!));
    }

    [Theory]
    [InlineData(80)]
    [InlineData(153)]
    public void AfterTheCardTheNewServantsRowIsScrolledWhollyIntoView(int place)
    {
        int caught = _world.Ordinary[place];
        _world.Own([caught]);
        CommonData.s_ServantIdTaking = caught;

        _world.Open(SceneName.GET_CARD);

        var row = _world.Rows.Single(r => r.m_ListServantID.Contains(caught));
        Assert.True(_world.WhollyInView(row), $"row {_world.Rows.IndexOf(row)} of {_world.Rows.Count}");
    }

    [Fact]
    public void AClaimWhosePreferencesCannotBeSavedOpensTheCardOnlyOnceTheRetrySucceeds()
    {
        _world.Own(_world.Ordinary.Take(10));
        var preferences = _world.World.Engine.Preferences;
        preferences.SetInt(PlayerModel.KEY_POPUP_SECRET1, 1);
        _world.Open(SceneName.MAP);
        Directory.CreateDirectory(preferences.FilePath + ".tmp");

        _world.Tap(_world.Scene.m_CellSecret!.m_Buttons[0]);
        _world.World.Host.StepSeconds(3);
        Assert.Equal(SceneName.LIST_SERVANT, _world.World.ActiveScene);
        SaveErrorBox.close(_world.World.Host);
        _world.World.Host.StepSeconds(3);
        Assert.Equal(SceneName.LIST_SERVANT, _world.World.ActiveScene);

        Directory.Delete(preferences.FilePath + ".tmp");
        SaveErrorBox.close(_world.World.Host);
        _world.World.Host.StepUntil(() => _world.World.ActiveScene == SceneName.GET_CARD);
        Assert.Equal("", new PreferenceStore(preferences.FilePath, new Log()).GetString(PlayerModel.KEY_SECRET, "unset"));
    }

    [Fact]
    public void ATapOnAnOwnedIconOpensItsDetailAndAPositionOutsideTheRowIsLoggedAndIgnored()
    {
        _world.Own(_world.Ordinary.Take(3));
        _world.Open(SceneName.MAP);

        _world.Rows[^1].onSelectServant(4);
        Assert.Contains(_world.World.Errors, e => e.Message == "Index out of bound: 4");
        Assert.False(CollectionWorld.Shown(_world.Detail));

        _world.Download(_world.Ordinary[1]);
        _world.Tap(_world.Rows[0].m_Buttons[1]);
        Assert.True(CollectionWorld.Shown(_world.Detail));
        Assert.Equal(_world.Ordinary[1], _world.Scene.CurrentServantID);
    }
}
