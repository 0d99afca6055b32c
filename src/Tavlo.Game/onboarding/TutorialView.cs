using System.Collections;
using System.Numerics;
using Tavlo.Engine.Audio;
using Tavlo.Engine.Input;
using Tavlo.Engine.Objects;
using Tavlo.Engine.Tasks;
using Tavlo.Engine.Tweens;
using Tavlo.Engine.UI;

namespace Tavlo.Game;

/// <summary>
/// Tutorial pages: a tap anywhere shows the next page, whose text slides away and comes back typed
/// at 50 characters a second while the page's picture (by the Master's gender) fades in. The page
/// at <see cref="m_BattleIndex"/> is never shown: it sends the player into the practice capture of
/// servant 1, and the Entry scene reopens the view at the page after it.
/// </summary>
public class TutorialView : Behaviour, ITutorialPageView
{
    public const float CHARACTERS_PER_SECOND = 50;
    public const float SLIDE_OUT_TIME = 0.5f;
    public const float PAGE_CHANGE_PAUSE = 0.25f;
    public const float SCENE_CHANGE_DURATION = 0.5f;
    public const int TUTORIAL_SERVANT_ID = 1;
    public const int DEFAULT_BATTLE_INDEX = 4;

    /// <summary>The first view created while none is alive.</summary>
    public static TutorialView? s_Instance;

    public Text? m_LbContent;
    public Vector3 m_PosContentInitial;
    public Transform? m_AnchorHide;
    public List<string> m_ListContent = [];
    /// <summary>Page pictures for a female Master, one per page index (null: the page has none).</summary>
    public List<FadeView?> m_ListImgObj = [];
    /// <summary>Page pictures for any other Master.</summary>
    public List<FadeView?> m_ListImgObj1 = [];
    public FadeView? m_LastImgObj;
    public int m_CurrentIndex;
    public UiEvent m_OnEndTutorial { get; } = new();
    public bool m_IsLockScreen;
    public bool m_IsEndTutorial;
    public bool m_IsTutorial = true;
    public int m_BattleIndex = DEFAULT_BATTLE_INDEX;
    /// <summary>Disabled; enabled (and so played) when the capture starts.</summary>
    public AudioSource? m_SoundEffect;
    public GameEndingManager? m_Ending;

    private TaskHandle? _pageTask;
    private bool _isPositionRemembered;

    static TutorialView() => GameRuntime.RegisterReset(() => s_Instance = null);

    protected override void Awake()
    {
        if (s_Instance is null || s_Instance.IsDestroyed)
            s_Instance = this;
        m_Ending = GameEndingManager.Instance;
        // Taken before the first page slides the text, which starts when the view is shown, a frame before it starts.
        rememberContentPosition();
    }

    protected override void OnEnable() => nextContent();

    protected override void Start()
    {
        rememberContentPosition();
        m_CurrentIndex = firstPageIndex();
        nextContent();
    }

    /// <summary>
    /// The page after the capture page once the practice servant is caught; back from a capture cut
    /// short (a network loss sends the player to the title) the page before it, so the next tap
    /// starts the capture again instead of ending the tutorial without it.
    /// </summary>
    private int firstPageIndex()
    {
        int capturePage = CommonData.LastTutorialIndex;
        if (capturePage < 0 || PlayerModel.getInstance()?.isServantGot(TUTORIAL_SERVANT_ID) != false)
            return capturePage + 1;
        return Math.Max(0, capturePage - 1);
    }

    protected override void Update()
    {
        if (!m_IsTutorial)
        {
            if (m_CurrentIndex >= m_ListContent.Count)
                m_CurrentIndex = 0;
            return;
        }
        // Enter and Space turn the page as the tap anywhere does.
        var input = Engine.Input;
        bool tapped = input.GetMouseButtonDown(0) || input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space);
        if (tapped && !m_IsLockScreen && !(m_Ending is { IsDestroyed: false } ending && ending.isPopupShowing()))
            nextContent();
    }

    protected override void OnDestroy()
    {
        if (s_Instance == this)
            s_Instance = null;
    }

    void ITutorialPageView.resetCurrentIndex()
    {
        if (s_Instance is { IsDestroyed: false } view)
            view.m_CurrentIndex = 0;
    }

    public void nextContent()
    {
        if (m_CurrentIndex < m_ListContent.Count && m_CurrentIndex == m_BattleIndex)
        {
            m_IsLockScreen = true;
            CommonData.LastTutorialIndex = m_CurrentIndex;
            CommonData.s_ServantIdTaking = TUTORIAL_SERVANT_ID;
            if (m_SoundEffect is not null)
                m_SoundEffect.Enabled = true;
            SceneUtils.loadScene(SceneName.BATTLE, SCENE_CHANGE_DURATION, null);
        }
        else if (m_CurrentIndex < m_ListContent.Count)
        {
            StopTask(_pageTask);
            _pageTask = StartTask(contentAnimation());
        }
        else
        {
            endTutorial();
        }
    }

    /// <summary>Fires the end event now, once.</summary>
    public void endTutorial()
    {
        if (m_IsEndTutorial)
            return;
        m_IsEndTutorial = true;
        m_OnEndTutorial.Invoke();
    }

    public IEnumerator contentAnimation()
    {
        m_IsLockScreen = true;
        m_LastImgObj?.hide();
        if (m_LbContent is not null && m_AnchorHide is not null)
            m_LbContent.Transform.MoveYTo(m_AnchorHide.Position.Y, SLIDE_OUT_TIME).WithEase(Ease.OutExpo);

        yield return Wait.Seconds(PAGE_CHANGE_PAUSE);

        int index = m_CurrentIndex;
        m_LastImgObj = pictureAt(index);
        m_LastImgObj?.show();
        if (m_LbContent is null)
        {
            finishPage();
            yield break;
        }
        Tween.KillAll(m_LbContent.GameObject);
        m_LbContent.Transform.LocalPosition = m_PosContentInitial;

        string text = TutorialPageText.withMasterName(index < m_ListContent.Count ? m_ListContent[index] : "");
        int length = TutorialPageText.characterCount(text);
        float p = 0;
        float speed = length > 0 ? CHARACTERS_PER_SECOND / length : float.PositiveInfinity;
        m_LbContent.Value = "";
        while (true)
        {
            p = Math.Min(1, p + Engine.Time.DeltaTime * speed);
            m_LbContent.Value = TutorialPageText.firstCharacters(text, (int)MathF.Floor(p * length));
            if (p >= 1)
                break;
            yield return null;
        }
        finishPage();
    }

    private void finishPage()
    {
        m_IsLockScreen = false;
        m_CurrentIndex += 1;
    }

    private FadeView? pictureAt(int index)
    {
        if (index < 0 || index >= m_ListImgObj.Count)
            return null;
        var list = PlayerModel.getInstance()?.getGender() == PlayerModel.Gender.FEMALE ? m_ListImgObj : m_ListImgObj1;
        return index < list.Count ? list[index] : null;
    }

    private void rememberContentPosition()
    {
        if (_isPositionRemembered || m_LbContent is null)
            return;
        m_PosContentInitial = m_LbContent.Transform.LocalPosition;
        _isPositionRemembered = true;
    }
}
