using System.Numerics;
using Tavlo.Engine.UI;

namespace Tavlo.Game.Tests;

/// <summary>The servant detail popup over the built content: filling, the favourite, the card picture, the archives.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class ServantDetailTests : IDisposable
{
    private readonly CollectionWorld _world = new();

    public ServantDetailTests()
    {
        _world.Own(_world.Ordinary.Take(3));
        foreach (int id in _world.Ordinary.Take(3))
            _world.Download(id);
        _world.Open(SceneName.MAP);
    }

    public void Dispose() => _world.Dispose();

    private PopupDetail Detail => _world.Detail;

    private void open(int id)
    {
        _world.Scene.showDetail(id);
        // Past the zoom, so taps land where the buttons are drawn.
        _world.World.Host.StepSeconds(Detail.GetComponent<PopupFx>()!.m_TimeShow);
    }

    private void close()
    {
        Detail.onCloseDetail();
        _world.World.Host.Step(2);
    }

    [Fact]
    public void TheDetailShowsTheClassNameDescriptionAndCardAndTheFavouriteButtonCannotBeTappedOnTheFavourite()
    {
        int favourite = _world.Player.getFavoriteID();
        int other = _world.Ordinary.First(id => id != favourite);
        if (!_world.Player.isServantGot(favourite))
            _world.Download(favourite);

        open(favourite);
        var info = _world.Servants.getServantInfo(favourite)!;
        Assert.Equal((info.type, info.name, info.description), (Detail.m_TextType!.Value, Detail.m_TextName!.Value, Detail.m_TextDescription!.Value));
        Assert.Same(_world.Servants.getServantCardSprite(favourite), Detail.m_ImagePreview!.GetComponent<Image>()!.Sprite);
        Assert.Same(Detail.m_FavoriteOn, Detail.m_ButtonFavorite!.GetComponent<Image>()!.Sprite);
        Assert.False(Detail.m_ButtonFavorite.Interactable);
        _world.Tap(Detail.m_ButtonFavorite);
        Assert.False(CollectionWorld.Shown(Detail.m_PopupConfirm1!));

        close();
        open(other);
        Assert.Same(Detail.m_FavoriteOff, Detail.m_ButtonFavorite.GetComponent<Image>()!.Sprite);
        Assert.True(Detail.m_ButtonFavorite.Interactable);
    }

    [Fact]
    public void ConfirmingTheFavouriteSavesTheRecordAtOnceAndShowsTheSecondConfirmation()
    {
        int chosen = _world.Ordinary.First(id => id != _world.Player.getFavoriteID() && _world.Player.isServantGot(id));
        open(chosen);

        _world.Tap(Detail.m_ButtonFavorite!);
        Assert.True(CollectionWorld.Shown(Detail.m_PopupConfirm1!));
        Detail.onConfirmAddFavorite();
        _world.World.Host.Step(2);

        Assert.False(CollectionWorld.Shown(Detail.m_PopupConfirm1!));
        Assert.True(CollectionWorld.Shown(Detail.m_PopupConfirm2!));
        Assert.False(Detail.m_ButtonFavorite!.Interactable);
        Assert.Same(Detail.m_FavoriteOn, Detail.m_ButtonFavorite.GetComponent<Image>()!.Sprite);
        var saved = new PlayerModel.PlayerInfo();
        Assert.True(DataUtils.loadDataAES(GameRuntime.Folders.PersistentData + _world.Player.m_DataPath, ref saved));
        Assert.Equal(chosen, saved.favoriteID);

        Detail.onClosePopup();
        _world.World.Host.Step(2);
        Assert.False(CollectionWorld.Shown(Detail.m_PopupConfirm2!));
    }

    [Fact]
    public void AFavouriteThatCannotBeSavedIsConfirmedOnlyOnceTheRetrySucceeds()
    {
        int chosen = _world.Ordinary.First(id => id != _world.Player.getFavoriteID() && _world.Player.isServantGot(id));
        string save = GameRuntime.Folders.PersistentData + _world.Player.m_DataPath;
        open(chosen);
        Directory.CreateDirectory(save + ".tmp");

        _world.Tap(Detail.m_ButtonFavorite!);
        Detail.onConfirmAddFavorite();
        _world.World.Host.Step(2);

        Assert.False(CollectionWorld.Shown(Detail.m_PopupConfirm2!));
        Assert.Same(Detail.m_FavoriteOff, Detail.m_ButtonFavorite!.GetComponent<Image>()!.Sprite);
        SaveErrorBox.close(_world.World.Host);
        Assert.False(CollectionWorld.Shown(Detail.m_PopupConfirm2!));

        Directory.Delete(save + ".tmp");
        SaveErrorBox.close(_world.World.Host);
        Assert.True(CollectionWorld.Shown(Detail.m_PopupConfirm2!));
        var saved = new PlayerModel.PlayerInfo();
        Assert.True(DataUtils.loadDataAES(save, ref saved));
        Assert.Equal(chosen, saved.favoriteID);
    }

    [Fact]
    public void TheCardFillsThePopupOnATapAndASecondTapDuringTheResizeIsIgnored()
    {
        open(_world.Ordinary[0]);
        var card = (RectTransform)Detail.m_ImagePreview!.Transform;
        var normal = (card.OffsetMin, card.OffsetMax);

        _world.Tap(Detail.m_ImagePreview);
        _world.Tap(Detail.m_ImagePreview);

        Assert.True(Detail.m_IsFullscreenMode);
        _world.World.Host.Step(2);
        Assert.False(Detail.m_IsImageAnimating);
        Assert.Equal((Detail.m_EnlargedOffsetMin, Detail.m_EnlargedOffsetMax), (card.OffsetMin, card.OffsetMax));
        var box = ((RectTransform)Detail.GetComponent<PopupFx>()!.mObjContent!.Transform).ScreenRect;
        Assert.True(card.ScreenRect.Width > 0.9f * box.Width, "the enlarged card fills the popup's width");

        _world.Tap(Detail.m_ImagePreview);
        _world.World.Host.Step(2);
        Assert.False(Detail.m_IsFullscreenMode);
        Assert.Equal(normal, (card.OffsetMin, card.OffsetMax));
        Assert.All(Detail.m_CoveredWhenEnlarged, o => Assert.True(o.ActiveSelf));
    }

    [Fact]
    public void OverTheEnlargedCardNoButtonPeeksOutTheCardIsItsPictureAndCloseClosesTheDetail()
    {
        open(_world.Ordinary[0]);
        Detail.onSelectImage();
        _world.World.Host.Step(2);

        var card = ((RectTransform)Detail.m_ImagePreview!.Transform).ScreenRect;
        var sprite = Detail.m_ImagePreview.GetComponent<Image>()!.Sprite!.Rect;
        Assert.Equal(sprite.Width / sprite.Height, card.Width / card.Height, 2);
        var shown = Detail.GameObject.GetComponentsInChildren<Button>().FindAll(b => b != Detail.m_ImagePreview);
        Assert.All(shown, b => Assert.False(card.Overlaps(((RectTransform)b.Transform).ScreenRect), b.GameObject.Name + " lies under the card"));
        var close = Assert.Single(shown);
        Assert.Equal(PopupDetailLayout.CLOSE_LABEL, close.GameObject.GetComponentInChildren<Text>()!.Value);

        _world.Tap(close);
        _world.World.Host.StepSeconds(1);
        Assert.False(CollectionWorld.Shown(Detail));
    }

    [Fact]
    public void ADetailClosedWhileEnlargedOpensAgainAtItsNormalSize()
    {
        open(_world.Ordinary[0]);
        var card = (RectTransform)Detail.m_ImagePreview!.Transform;
        var normal = (card.OffsetMin, card.OffsetMax);
        Detail.onSelectImage();
        _world.World.Host.Step(3);
        close();

        open(_world.Ordinary[1]);

        Assert.False(Detail.m_IsFullscreenMode);
        Assert.Equal(normal, (card.OffsetMin, card.OffsetMax));
        Assert.Equal(normal, (Detail.m_ImageOrgOffsetMin, Detail.m_ImageOrgOffsetMax));
    }

    [Fact]
    public void OpeningAnotherServantReleasesTheArchiveOfTheOneBeforeAndTheSameServantReleasesNothing()
    {
        int a = _world.Ordinary[0], b = _world.Ordinary[1];
        bool isOpen(int id) => _world.Store.m_ListAssetBundle.ContainsKey(_world.Store.getResourceConfig().m_ListPackInfo["servant" + id].assetbundle_s);

        open(a);
        close();
        open(a);
        Assert.True(isOpen(a));
        close();

        open(b);
        Assert.False(isOpen(a));
        Assert.True(isOpen(b));
    }

    [Fact]
    public void TheCameraButtonHandsTheServantToTheCameraScene()
    {
        int id = _world.Ordinary[2];
        open(id);

        Detail.onARCamera();
        _world.World.Host.StepUntil(() => _world.World.ActiveScene == SceneName.AR);

        Assert.Equal(id, CommonData.s_ServantIdTaking);
    }
}
