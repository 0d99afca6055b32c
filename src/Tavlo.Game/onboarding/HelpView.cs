using System.Collections;
using System.Numerics;
using Tavlo.Engine.Objects;
using Tavlo.Engine.Tasks;
using Tavlo.Engine.Tweens;
using Tavlo.Engine.UI;

namespace Tavlo.Game;

/// <summary>
/// Help pages: a button shows the next page, whole at once, with its picture fading in; after the
/// last page the view goes back to the first on the next frame.
/// No scene of the game places it: the AR scene's help is one panel.
/// </summary>
public class HelpView : Behaviour
{
    public const float SLIDE_OUT_TIME = 0.2f;
    public const float PAGE_CHANGE_PAUSE = 0.2f;

    public Text? m_LbContent;
    public Vector3 m_PosContentInitial;
    public Transform? m_AnchorHide;
    public List<string> m_ListContent = [];
    /// <summary>Every fading view below the help view (hidden ones included), in page order, for both genders.</summary>
    public List<FadeView?> m_ListImgObj = [];
    public FadeView? m_LastImgObj;
    public int m_CurrentIndex;
    public UiEvent m_OnEndTutorial { get; } = new();
    public bool m_IsLockScreen;
    public bool m_IsEndTutorial;

    private TaskHandle? _pageTask;
    private bool _isPositionRemembered;

    protected override void Awake() => rememberContentPosition();

    protected override void OnEnable()
    {
        m_IsLockScreen = false;
        m_CurrentIndex = 0;
        nextContent();
    }

    protected override void Start() => rememberContentPosition();

    protected override void Update()
    {
        if (m_CurrentIndex >= m_ListContent.Count)
            m_CurrentIndex = 0;
    }

    public void nextContent()
    {
        if (m_IsLockScreen)
            return;
        if (m_CurrentIndex < m_ListContent.Count)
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
        m_LastImgObj = index >= 0 && index < m_ListImgObj.Count ? m_ListImgObj[index] : null;
        m_LastImgObj?.show();
        if (m_LbContent is not null)
        {
            Tween.KillAll(m_LbContent.GameObject);
            m_LbContent.Transform.LocalPosition = m_PosContentInitial;
            m_LbContent.Value = TutorialPageText.withMasterName(index < m_ListContent.Count ? m_ListContent[index] : "");
        }

        yield return Wait.Seconds(PAGE_CHANGE_PAUSE);

        m_CurrentIndex += 1;
        m_IsLockScreen = false;
    }

    private void rememberContentPosition()
    {
        if (_isPositionRemembered || m_LbContent is null)
            return;
        m_PosContentInitial = m_LbContent.Transform.LocalPosition;
        _isPositionRemembered = true;
    }
}
