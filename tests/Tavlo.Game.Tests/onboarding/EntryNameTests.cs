using Tavlo.Engine.Input;

namespace Tavlo.Game.Tests;

/// <summary>The name field and its confirmation on the real name popup.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class EntryNameTests : IDisposable
{
    private readonly EntryWorld _entry = new();

    public EntryNameTests()
    {
        _entry.Open();
        _entry.Scene.m_TutorialPopup_1!.GameObject.SetActive(false);
        _entry.Entry.m_NamePopup!.showPopup();
        _entry.StepSeconds(0.6f);
        _entry.Tap(_entry.NameField);
    }

    public void Dispose() => _entry.Dispose();

    [Theory]
    [InlineData("山田 太郎", "山田 太郎")]
    [InlineData("  山田", "山田")]
    [InlineData("   ", "")]
    [InlineData("山田\u3000", "")]
    [InlineData("ｙａｍａｄａ１", "ｙａｍａｄａ１")]
    [InlineData("山😀", "")]
    [InlineData("一二三四五六七八九十百", "一二三四五六七八九十")]
    public void TypingKeepsValidTextDropsLeadingSpacesAndEmptiesOnABadCharacter(string typed, string field)
    {
        var characters = System.Globalization.StringInfo.GetTextElementEnumerator(typed);
        while (characters.MoveNext())
            _entry.World.Host.Type(characters.GetTextElement());
        Assert.Equal(field, _entry.NameField.Value);
    }

    [Fact]
    public void AnEmojiTypedAfterAValidNameEmptiesTheWholeField()
    {
        paste("山田 太郎");
        Assert.Equal("山田 太郎", _entry.NameField.Value);
        _entry.World.Host.Type("🎉");
        Assert.Equal("", _entry.NameField.Value);
    }

    [Fact]
    public void AnEmptyNameAsksForAMasterNameAndTheNamePopupComesBackWhenClosed()
    {
        paste("    ");
        confirm();

        var box = Assert.IsType<InfoPopup>(_entry.MessageBox);
        Assert.Equal("エラー", box.m_LbTitle!.Value);
        Assert.Equal("マスター名を入力してください", box.m_LbMessage!.Value);
        Assert.False(_entry.Entry.m_NamePopup!.GameObject.ActiveSelf);
        Assert.Equal("", _entry.Player.getName());

        box.m_PopupFx!.closePopup();
        _entry.StepSeconds(0.6f);
        Assert.Null(_entry.MessageBox);
        Assert.True(_entry.Entry.m_NamePopup.GameObject.ActiveSelf);
        Assert.False(_entry.Entry.m_Gender!.ActiveSelf);
    }

    [Fact]
    public void ANameWithABadCharacterThatReachesTheButtonIsRefusedAtSize40()
    {
        _entry.NameField.SetValueWithoutNotify("山田\u3000太郎");
        confirm();

        var box = Assert.IsType<InfoPopup>(_entry.MessageBox);
        Assert.Equal("絵文字、機種依存文字は使用できません", box.m_LbMessage!.Value);
        Assert.Equal(40, box.m_LbMessage.FontSize);
        Assert.Equal("", _entry.Player.getName());
    }

    [Fact]
    public void AValidNameIsSavedAndOpensTheCarousel()
    {
        paste("黄昏 ナナ");
        confirm();

        Assert.Null(_entry.MessageBox);
        Assert.Equal("黄昏 ナナ", _entry.Player.getName());
        Assert.True(_entry.Entry.m_Gender!.ActiveSelf);
        var reloaded = new PlayerModel.PlayerInfo();
        Assert.True(DataUtils.loadDataAES(GameRuntime.Folders.PersistentData + _entry.Player.m_DataPath, ref reloaded));
        Assert.Equal("黄昏 ナナ", reloaded.player_name);
    }

    [Theory]
    [InlineData("山😀", "", EntryPopup.INVALID_NAME_MESSAGE)]
    [InlineData("一二三四五六七八九十百", "一二三四五六七八九十", EntryPopup.NAME_TOO_LONG_MESSAGE)]
    [InlineData("山田 太郎", "山田 太郎", EntrySceneLayout.NAME_NOTE)]
    public void APasteTheFieldRefusesOrCutsIsNamedUnderItUntilTheNextGoodEntry(string pasted, string field, string notice)
    {
        paste(pasted);
        Assert.Equal(field, _entry.NameField.Value);
        Assert.Equal(notice, _entry.Entry.m_LbNotice!.Value);

        _entry.NameField.SetValueWithoutNotify("");
        _entry.World.Host.Type("ナ");
        Assert.Equal(EntrySceneLayout.NAME_NOTE, _entry.Entry.m_LbNotice.Value);
    }

    private void paste(string text)
    {
        _entry.World.Host.InputDevice.Clipboard = text;
        _entry.World.Host.InputDevice.Paste();
        _entry.Step();
    }

    private void confirm()
    {
        _entry.World.Host.Press(Key.Enter);
        _entry.Tap(_entry.Button(_entry.Entry.m_NamePopup!.GameObject, "BtnConfirm"));
        _entry.StepSeconds(0.6f);
    }
}
