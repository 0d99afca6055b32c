/*
 * Plays the onboarding through the real Entry scene, from the first page set to the capture battle
 * and from there to the map. EntryWorld supplies the scene, the taps and the frame stepping. The
 * first test walks the whole path as a new player; the other two start as if returning from the
 * capture, with and without the servant. CommonData.LastTutorialIndex carries the position across
 * the scene change, and the player record decides where the third set resumes.
 */
using Tavlo.Engine.Objects;

namespace Tavlo.Game.Tests;

[Collection(GameStaticsCollection.Name)]
public sealed class EntryFlowTests
{
    [Fact]
    public void ANewPlayerGoesFromTheFirstPagesThroughNameGenderAndTheSkippedMovieToTheCapture()
    {
        using var entry = new EntryWorld();
        entry.Open();
        var scene = entry.Scene;
        Assert.True(scene.m_TutorialPopup_1!.GameObject.ActiveSelf);
        Assert.False(entry.Entry.m_NamePopup!.GameObject.ActiveSelf);

        var first = entry.View(scene.m_TutorialPopup_1);
        // ShowPage returns with the last page shown in full, so the next tap ends the set instead
        // of turning a page.
        entry.ShowPage(first, first.m_ListContent.Count - 1);
        entry.TapAnywhere();
        // The popups swap over time, so their active flags are read only after enough frames have
        // run.
        entry.StepSeconds(0.6f);
        Assert.True(first.m_IsEndTutorial);
        Assert.True(entry.Entry.m_NamePopup.GameObject.ActiveSelf);
        Assert.False(scene.m_TutorialPopup_1.GameObject.ActiveSelf);

        entry.Tap(entry.NameField);
        entry.World.Host.InputDevice.Clipboard = "山田 花子";
        entry.World.Host.InputDevice.Paste();
        entry.Step();
        Assert.Equal("山田 花子", entry.NameField.Value);
        entry.Tap(entry.Button(entry.Entry.m_NamePopup.GameObject, "BtnConfirm"));
        entry.StepSeconds(0.6f);
        Assert.Equal("山田 花子", entry.Player.getName());
        Assert.True(entry.Entry.m_Gender!.ActiveSelf);

        // The carousel is confirmed untouched, so this also pins FEMALE as the choice it starts
        // on.
        entry.Tap(entry.Button(entry.Entry.m_Gender, "BtnConfirm"));
        entry.StepSeconds(0.6f);
        Assert.Equal(PlayerModel.Gender.FEMALE, entry.Player.getGender());
        Assert.False(entry.Entry.m_Gender.ActiveSelf);
        Assert.True(scene.m_TutorialPopup_1_2!.GameObject.ActiveSelf);

        var second = entry.View(scene.m_TutorialPopup_1_2);
        // The screen stays locked while a page is being shown; the text is compared once it
        // unlocks.
        entry.World.Host.StepUntil(() => !second.m_IsLockScreen);
        Assert.StartsWith("山田 花子さん", second.m_LbContent!.Value);
        entry.ShowPage(second, second.m_ListContent.Count - 1);
        entry.TapAnywhere();
        entry.Step(3);

        // No movie decoder here: the movie is skipped and the third page set starts over the overlay.
        Assert.True(scene.m_VideoOverlay!.ActiveSelf);
        Assert.False(scene.m_MediaPlayer!.GameObject.ActiveSelf);
        Assert.True(scene.m_TutorialPopup_2!.GameObject.ActiveSelf);
        Assert.Contains(entry.World.Log.Entries, e => e.Message.StartsWith("Opening movie skipped: ", StringComparison.Ordinal));

        var third = entry.View(scene.m_TutorialPopup_2);
        // With page 3 shown the view's index stands at 4, and the next tap starts the capture.
        // That 4 is what LastTutorialIndex keeps for the return.
        entry.ShowPage(third, 3);
        entry.TapAnywhere();
        Assert.Equal(4, CommonData.LastTutorialIndex);
        Assert.Equal(1, CommonData.s_ServantIdTaking);
        entry.World.Host.StepUntil(() => entry.World.ActiveScene == SceneName.BATTLE);
        // The skipped movie is logged but must not count as an error.
        Assert.Empty(entry.World.Errors);
    }

    [Fact]
    public void BackFromTheCaptureTheThirdSetGoesOnAtPageFiveAndItsEndFinishesTheTutorial()
    {
        using var entry = new EntryWorld();
        // Builds the state a successful capture leaves: name, gender, servant 1 owned and index 4.
        // It must be in place before Open, because the scene chooses its page set when it starts.
        entry.Player.setName("山田");
        entry.Player.setGender(PlayerModel.Gender.MALE);
        entry.Player.getServant(1, shouldSaveData: true);
        CommonData.LastTutorialIndex = 4;
        entry.Open();
        var scene = entry.Scene;

        Assert.False(scene.m_TutorialPopup_1!.GameObject.ActiveSelf);
        Assert.False(scene.m_TutorialPopup_1_2!.GameObject.ActiveSelf);
        Assert.False(scene.m_EntryPopup!.GameObject.ActiveSelf);
        Assert.False(scene.m_MediaPlayer!.GameObject.ActiveSelf);
        Assert.False(scene.m_VideoOverlay!.ActiveSelf);
        Assert.True(scene.m_TutorialPopup_2!.GameObject.ActiveSelf);
        var third = entry.View(scene.m_TutorialPopup_2);
        entry.World.Host.StepUntil(() => !third.m_IsLockScreen);
        // Index 4 with the servant owned resumes at content 5, past the capture. Without the
        // servant, the test below gets content 3 from the same index.
        Assert.Equal(TutorialPageText.withMasterName(third.m_ListContent[5]), third.m_LbContent!.Value);
        Assert.Contains("山田", third.m_LbContent.Value);

        entry.ShowPage(third, third.m_ListContent.Count - 1);
        entry.TapAnywhere();

        // The end of the tutorial is stored in the preferences, while the resume index goes back
        // to -1.
        Assert.Equal(1, entry.World.Engine.Preferences.GetInt(CommonData.KEY_END_TUTORIAL, 0));
        Assert.Equal(-1, CommonData.LastTutorialIndex);
        Assert.True(CommonData.IsEndTutorial);
        entry.World.Host.StepUntil(() => entry.World.ActiveScene == SceneName.MAP);
        Assert.Empty(entry.World.Errors);
    }

    [Fact]
    public void BackFromACaptureCutShortTheThirdSetShowsThePageBeforeItAndTheNextTapCapturesAgain()
    {
        using var entry = new EntryWorld();
        entry.Player.setName("山田");
        entry.Player.setGender(PlayerModel.Gender.MALE);
        // No servant is given here, which is the only difference in the record that marks the
        // capture as cut short.
        CommonData.LastTutorialIndex = 4;
        entry.Open();

        var third = entry.View(entry.Scene.m_TutorialPopup_2!);
        entry.World.Host.StepUntil(() => !third.m_IsLockScreen);
        Assert.Equal(TutorialPageText.withMasterName(third.m_ListContent[3]), third.m_LbContent!.Value);

        entry.TapAnywhere();
        Assert.Equal(1, CommonData.s_ServantIdTaking);
        entry.World.Host.StepUntil(() => entry.World.ActiveScene == SceneName.BATTLE);
        // Going into battle again must not mark the tutorial as finished.
        Assert.Equal(0, entry.World.Engine.Preferences.GetInt(CommonData.KEY_END_TUTORIAL, 0));
    }
}
