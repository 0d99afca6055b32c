/*
 * Drives the gender carousel with simulated pointer input and checks which picture ends up
 * showing, how it slides and what confirming stores. The constructor opens the Entry scene, hides
 * the first tutorial popup, shows the carousel and steps past its opening, so a test can swipe at
 * once. A gesture is played frame by frame, and stepping further lets the slide run out before
 * positions are read. xUnit builds a new instance for each test case, so the world and its
 * selected picture start afresh.
 */
namespace Tavlo.Game.Tests;

/// <summary>The gender carousel's swipes on the real Entry scene (1080 reference pixels wide, 60 frames a second).</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class GenderCarouselTests : IDisposable
{
    private const float Y = 900;

    private readonly EntryWorld _entry = new();

    public GenderCarouselTests()
    {
        _entry.Open();
        _entry.Scene.m_TutorialPopup_1!.GameObject.SetActive(false);
        _entry.Carousel.showPopup();
        _entry.StepSeconds(0.6f);
    }

    public void Dispose() => _entry.Dispose();

    private GenderPopup Carousel => _entry.Carousel;

    /// <summary>Presses at x, moves by <paramref name="distance"/> over <paramref name="frames"/> frames, releases.</summary>
    private void swipe(float x, float distance, int frames)
    {
        var host = _entry.World.Host;
        host.PointerDown(x, Y);
        host.Step();
        // The product is a float, so the division keeps fractions and the last move lands on x +
        // distance: 600 with -600 over 4 frames gives 450, 300, 150, 0. Press and release add a
        // frame each.
        for (int i = 1; i <= frames; i++)
        {
            host.PointerMove(x + distance * i / frames, Y);
            host.Step();
        }
        host.PointerUp();
        host.Step();
    }

    /// <summary>
    /// A fifth of 1080 is 216, and exactly 216 must not turn. The time limit lies between 24 moving
    /// frames (0.4 s), which still turn, and 60 (1 s), which do not. With two pictures, a swipe
    /// either way from 0 ends on 1.
    /// </summary>
    [Theory]
    [InlineData(-216, 1, 0)]
    [InlineData(216, 1, 0)]
    [InlineData(-300, 1, 1)]
    [InlineData(300, 1, 1)]
    [InlineData(-800, 60, 0)]
    [InlineData(-600, 4, 1)]
    [InlineData(-270, 12, 1)]
    [InlineData(-270, 18, 1)]
    [InlineData(270, 24, 1)]
    [InlineData(-210, 18, 0)]
    [InlineData(-400, 90, 0)]
    public void OnlyAQuickMoveOfMoreThanAFifthOfTheWidthTurnsTheCarousel(float distance, int frames, int turns)
    {
        swipe(600, distance, frames);
        _entry.StepSeconds(0.6f);

        Assert.Equal(turns, Carousel.getCharacterId());
        var shown = Carousel.m_ListCharacterImg[Carousel.getCharacterId()];
        Assert.True(shown.ActiveSelf);
        Assert.Equal(540, shown.Transform.Position.X, 1);
    }

    [Fact]
    public void TwoFlicksWithinATenthOfASecondTurnOnceAndALaterOneTurnsAgain()
    {
        // A one-frame swipe takes three steps, 0.05 s, so the second release comes too soon after
        // the first turn to count.
        swipe(800, -400, 1);
        swipe(800, -400, 1);
        Assert.Equal(1, Carousel.getCharacterId());

        _entry.StepSeconds(0.15f);
        swipe(800, -400, 1);
        Assert.Equal(0, Carousel.getCharacterId());
    }

    [Fact]
    public void ATurnSlidesTheOldPictureOutLeftAndTheNewOneInFromTheRight()
    {
        var (female, male) = (Carousel.m_ListCharacterImg[0], Carousel.m_ListCharacterImg[1]);
        Assert.False(male.ActiveSelf);

        swipe(800, -400, 1);
        Assert.True(male.ActiveSelf);
        // The release step has already begun the slide. Pictures rest at 540 and travel one width
        // of 1080, so the new one comes from 1620 and the old one leaves for -540.
        float midway = male.Transform.Position.X;
        Assert.InRange(midway, 540, 1620);
        Assert.InRange(female.Transform.Position.X, -540, 540);
        Assert.True(_entry.Carousel.m_PanelTouchGender!.ActiveSelf);

        _entry.StepSeconds(0.55f);
        Assert.Equal(540, male.Transform.Position.X, 1);
        Assert.Equal(-540, female.Transform.Position.X, 1);
        Assert.False(_entry.Carousel.m_PanelTouchGender.ActiveSelf);
    }

    [Theory]
    [InlineData(0, PlayerModel.Gender.FEMALE, 2)]
    [InlineData(1, PlayerModel.Gender.MALE, 1)]
    public void ConfirmingStoresTheGenderOfThePictureShown(int swipes, PlayerModel.Gender gender, int stored)
    {
        // The name makes the record ready; without it, confirming takes the error path of the next
        // test.
        _entry.Player.setName("山田");
        for (int i = 0; i < swipes; i++)
        {
            swipe(800, -400, 1);
            _entry.StepSeconds(0.6f);
        }
        _entry.Tap(_entry.Button(_entry.Entry.m_Gender!, "BtnConfirm"));
        _entry.StepSeconds(0.6f);

        var reloaded = new PlayerModel.PlayerInfo();
        // Loading into a fresh record shows that the choice reached the disk and not just the
        // model in memory.
        Assert.True(DataUtils.loadDataAES(GameRuntime.Folders.PersistentData + _entry.Player.m_DataPath, ref reloaded));
        Assert.Equal(gender, reloaded.gender);
        Assert.Equal(stored, (int)reloaded.gender);
        Assert.False(_entry.Entry.m_Gender!.ActiveSelf);
        Assert.True(_entry.Scene.m_TutorialPopup_1_2!.GameObject.ActiveSelf);
    }

    [Fact]
    public void ConfirmingWithoutAReadyRecordShowsTheErrorAndTheEntryStartsAgain()
    {
        _entry.Tap(_entry.Button(_entry.Entry.m_Gender!, "BtnConfirm"));
        _entry.StepSeconds(0.6f);

        Assert.False(_entry.Entry.m_Gender!.ActiveSelf);
        Assert.False(_entry.Scene.m_TutorialPopup_1_2!.GameObject.ActiveSelf);
        var box = _entry.World.Engine.Scenes.FindObjectOfType<InfoPopup>()!;
        Assert.Equal(EntryPopup.REGISTER_FAILED_MESSAGE, box.m_LbMessage!.Value);

        box.m_PopupFx!.closePopup();
        _entry.StepSeconds(0.6f);
        Assert.True(_entry.Entry.m_NamePopup!.GameObject.ActiveSelf);
    }

    [Fact]
    public void AMaleMasterReopensTheCarouselOnTheMalePicture()
    {
        _entry.Player.setGender(PlayerModel.Gender.MALE);
        // The constructor has already shown the popup once, so this second call must choose the
        // picture again from the stored gender.
        Carousel.showPopup();
        Assert.Equal(1, Carousel.getCharacterId());
        Assert.False(Carousel.m_ListCharacterImg[0].ActiveSelf);
    }
}
