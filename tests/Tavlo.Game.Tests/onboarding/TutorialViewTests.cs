/*
 * Runs a TutorialView on small pages of its own and checks typing speed, the lock on taps, name
 * placeholders, pictures per gender, the jump to the practice capture and the end event. The
 * constructor prepares a named male player, since the view reads name and gender from PlayerModel.
 * view builds the objects and starts page 0, finishPage steps until the screen lock is released,
 * and tap asks for the next page. A tap made while the lock is on has no effect, so tests finish a
 * page before tapping.
 */
using System.Numerics;
using Tavlo.Engine.Audio;
using Tavlo.Engine.Objects;
using Tavlo.Engine.UI;

namespace Tavlo.Game.Tests;

/// <summary>A tutorial view on a small page set of its own, with a picture per page for each gender.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class TutorialViewTests : IDisposable
{
    /// <summary>
    /// The world runs on this same step, so the timing bounds can be given in whole frames.
    /// </summary>
    private const float Step = 1f / 60f;

    private readonly GameWorld _world = new(Step);
    private Text _text = null!;

    public TutorialViewTests()
    {
        _world.Open(SceneName.SPLASH);
        var player = PlayerModel.getInstance()!;
        player.init();
        player.setName("山田");
        player.setGender(PlayerModel.Gender.MALE);
    }

    public void Dispose() => _world.Dispose();

    private TutorialView view(IEnumerable<string> pages, int pictures = 0, int battleIndex = 4)
    {
        var canvas = _world.Engine.CreateObject("Canvas", transform: new RectTransform());
        canvas.AddComponent(new Canvas());
        var holder = _world.Engine.CreateObject("Tutorial", canvas.Transform, new RectTransform());
        // Kept inactive while children and fields are put together; activating it at the end
        // starts the view with everything assigned.
        holder.SetActive(false);
        _text = _world.Engine.CreateObject("LbContent", holder.Transform, new RectTransform()).AddComponent(new Text());
        _text.Transform.LocalPosition = new Vector3(0, 300, 0);
        var hide = _world.Engine.CreateObject("AnchorHide", holder.Transform, new RectTransform());
        hide.Transform.LocalPosition = new Vector3(0, -200, 0);
        // Both lists get the same number of pictures, so index i is the picture of page i for
        // either gender. Pages beyond the count have none.
        List<FadeView?> female = [], other = [];
        for (int i = 0; i < pictures; i++)
        {
            female.Add(picture(holder, $"f{i}"));
            other.Add(picture(holder, $"m{i}"));
        }
        var tutorial = holder.AddComponent(new TutorialView
        {
            m_LbContent = _text, m_AnchorHide = hide.Transform, m_ListContent = [.. pages],
            m_ListImgObj = female, m_ListImgObj1 = other, m_BattleIndex = battleIndex,
        });
        holder.SetActive(true);
        _world.Host.Step();
        return tutorial;
    }

    private FadeView picture(GameObject holder, string name)
    {
        var go = _world.Engine.CreateObject(name, holder.Transform, new RectTransform());
        go.SetActive(false);
        return go.AddComponent(new FadeView());
    }

    private void tap() => _world.Host.Tap(540, 960);

    private void finishPage(TutorialView tutorial) => _world.Host.StepUntil(() => !tutorial.m_IsLockScreen);

    [Fact]
    public void AHundredCharacterPageTypesOutInTwoSecondsAndIgnoresTapsMeanwhile()
    {
        string page = string.Concat(Enumerable.Repeat("あいうえおかきくけこ", 10));
        var tutorial = view([page, "次のページ"]);

        _world.Host.StepUntil(() => _text.Value.Length > 0);
        // The first characters appear one frame after typing began, so a step is taken off.
        double typingStart = _world.Engine.Time.Time - Step;
        var shown = new List<int>();
        // The tap also advances the world, which is what lets this loop end. It must neither skip
        // the typing nor turn the page.
        while (tutorial.m_IsLockScreen)
        {
            tap();
            shown.Add(_text.Value.Length);
            Assert.StartsWith(_text.Value, page);
        }
        double typed = _world.Engine.Time.Time - typingStart;

        // A hundred characters in 2 s are 50 a second. Two frames early and three late are allowed
        // for whole-frame timing.
        Assert.InRange(typed, 2.0 - 2 * Step, 2.0 + 3 * Step);
        // Equal to its own sorted copy means the visible length never shrank.
        Assert.Equal(shown.Order(), shown);
        Assert.Equal(page, _text.Value);
        // After page 0 has been typed, the index already points at the page to come.
        Assert.Equal(1, tutorial.m_CurrentIndex);
        Assert.Equal(new Vector3(0, 300, 0), _text.Transform.LocalPosition);

        tap();
        finishPage(tutorial);
        Assert.Equal("次のページ", _text.Value);
    }

    [Fact]
    public void EveryPlaceholderBecomesTheMasterNameWhenThePageShows()
    {
        var tutorial = view(["○○さん、ようこそ。○○さんの旅が始まります。"]);
        finishPage(tutorial);
        Assert.Equal("山田さん、ようこそ。山田さんの旅が始まります。", _text.Value);
    }

    [Fact]
    public void TheFourthTapStartsThePracticeCaptureInsteadOfShowingPageFour()
    {
        string[] pages = ["p0", "p1", "p2", "p3", "capture", "p5"];
        var tutorial = view(pages);
        var sound = tutorial.GameObject.AddComponent(new AudioSource { Clip = AudioClip.Load(Path.Combine(BuiltResources.Folder, "_Sounds", "gm7.wav")) });
        // Starts disabled, so finding it enabled later shows that the capture switched it on.
        sound.Enabled = false;
        tutorial.m_SoundEffect = sound;
        bool ended = false;
        tutorial.m_OnEndTutorial.AddListener(() => ended = true);

        finishPage(tutorial);
        Assert.Equal("p0", _text.Value);
        // Three taps show pages 1 to 3. The fourth would reach index 4, the default battleIndex,
        // so the view leaves for BATTLE without typing "capture" or raising the end event.
        for (int page = 1; page <= 3; page++)
        {
            tap();
            finishPage(tutorial);
            Assert.Equal(pages[page], _text.Value);
        }
        tap();

        Assert.True(tutorial.m_IsLockScreen);
        Assert.Equal(4, CommonData.LastTutorialIndex);
        Assert.Equal(1, CommonData.s_ServantIdTaking);
        Assert.True(sound.Enabled);
        _world.Host.StepUntil(() => _world.ActiveScene == SceneName.BATTLE);
        Assert.False(ended);
    }

    [Fact]
    public void PicturesFollowTheGenderAndAPageWithoutOneFadesTheLastOut()
    {
        var tutorial = view(["p0", "p1", "p2"], pictures: 2);
        finishPage(tutorial);
        var first = tutorial.m_ListImgObj1[0]!;
        Assert.True(first.GameObject.ActiveSelf);
        Assert.False(tutorial.m_ListImgObj[0]!.GameObject.ActiveSelf);

        // The gender is read again for each page, so page 1 takes its picture from the female list
        // while the male picture of page 0 still has to fade out.
        PlayerModel.getInstance()!.setGender(PlayerModel.Gender.FEMALE);
        tap();
        finishPage(tutorial);
        Assert.True(tutorial.m_ListImgObj[1]!.GameObject.ActiveSelf);
        _world.Host.StepSeconds(0.1f);
        Assert.False(first.GameObject.ActiveSelf);

        tap();
        finishPage(tutorial);
        // Page 2 has no picture. The reference is cleared by the time the page is typed, and the
        // old picture goes inactive once its fade is over.
        Assert.Null(tutorial.m_LastImgObj);
        _world.Host.StepSeconds(0.4f);
        Assert.False(tutorial.m_ListImgObj[1]!.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheEndEventFiresOnceAfterTheLastPage()
    {
        var tutorial = view(["only"]);
        int ended = 0;
        tutorial.m_OnEndTutorial.AddListener(() => ended++);
        finishPage(tutorial);

        tap();
        // Neither another tap nor a direct call may raise the event a second time.
        tap();
        tutorial.endTutorial();
        Assert.Equal(1, ended);
    }
}
