using Tavlo.Engine.Input;
using Tavlo.Engine.UI;

namespace Tavlo.Game.Tests;

/// <summary>The first-run road and the title's way out with the keyboard alone.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class KeyboardRoadTests
{
    [Fact]
    public void TheKeysAloneTurnThePagesEnterTheNameAndPickTheGender()
    {
        using var entry = new EntryWorld();
        entry.Open();
        var host = entry.World.Host;
        var scene = entry.Scene;
        var first = entry.View(scene.m_TutorialPopup_1!);
        host.StepUntil(() =>
        {
            if (!first.m_IsLockScreen)
                host.Press(Key.Space);
            return entry.Entry.m_NamePopup!.GameObject.ActiveSelf;
        }, maxFrames: 3000);
        entry.StepSeconds(0.6f);

        // The field is the first control: Tab reaches it, Enter opens it, Enter submits it.
        host.Press(Key.Tab);
        host.Press(Key.Enter);
        Assert.True(entry.NameField.IsFocused);
        host.Type("ナナ");
        host.Press(Key.Enter);
        entry.StepSeconds(0.6f);
        Assert.Equal("ナナ", entry.Player.getName());
        Assert.True(entry.Entry.m_Gender!.ActiveSelf);

        host.Press(Key.Right);
        host.StepUntil(() => !entry.Carousel.m_PanelTouchGender!.ActiveSelf);
        Assert.Equal(GenderPopup.FEMALE_INDEX + 1, entry.Carousel.getCharacterId());
        var events = entry.World.Engine.GetSystem<EventSystem>()!;
        var confirm = entry.Button(entry.Entry.m_Gender, "BtnConfirm");
        host.StepUntil(() =>
        {
            host.Press(Key.Tab);
            return events.Focused == confirm.GameObject;
        }, maxFrames: 40);
        host.Press(Key.Enter);
        entry.StepSeconds(0.6f);
        Assert.Equal(PlayerModel.Gender.MALE, entry.Player.getGender());
        Assert.True(scene.m_TutorialPopup_1_2!.GameObject.ActiveSelf);
    }

    [Fact]
    public void EscClosesTheErrorBoxAndTheNamePopupComesBack()
    {
        using var entry = new EntryWorld();
        entry.Open();
        entry.Scene.m_TutorialPopup_1!.GameObject.SetActive(false);
        entry.Entry.m_NamePopup!.showPopup();
        entry.StepSeconds(0.6f);
        entry.Tap(entry.NameField);
        entry.World.Host.Press(Key.Enter);
        entry.StepSeconds(0.6f);
        Assert.NotNull(entry.MessageBox);

        entry.World.Host.Press(Key.Escape);
        entry.StepSeconds(0.6f);
        Assert.Null(entry.MessageBox);
        Assert.True(entry.Entry.m_NamePopup.GameObject.ActiveSelf);
    }
}
