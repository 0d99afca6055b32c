using System.Collections;
using Tavlo.Engine.Objects;
using Tavlo.Engine.UI;

namespace Tavlo.Game;

/// <summary>The terms-of-use panel of the title: a scroll view of the terms that opens at their top.</summary>
public class TermPopup : Behaviour
{
    public const float SCROLL_TO_TOP_SECONDS = 1f;

    public ScrollRect? m_ScrollView;
    public bool m_Enable;

    public static TermPopup? s_Instance;

    static TermPopup() => GameRuntime.RegisterReset(() => s_Instance = null);

    /// <summary>Hides the terms panel at once, without its animation, if one exists.</summary>
    public static void hidePopup()
    {
        if (s_Instance is { IsDestroyed: false } popup)
            popup.GameObject.SetActive(false);
    }

    protected override void Awake() => s_Instance = this;

    protected override void OnEnable()
    {
        StopAllTasks();
        StartTask(holdAtTop());
    }

    protected override void Start() => StartTask(BaseUtils.RunAction(SCROLL_TO_TOP_SECONDS, () =>
    {
        if (m_ScrollView is { IsActiveAndEnabled: true } && !m_Enable)
        {
            m_Enable = true;
            m_ScrollView.VerticalNormalizedPosition = 1;
        }
    }));

    protected override void OnDestroy()
    {
        if (s_Instance == this)
            s_Instance = null;
    }

    // The text's height is known only once it is laid out; holding the top for a second covers that.
    private IEnumerator holdAtTop()
    {
        for (float elapsed = 0; elapsed < SCROLL_TO_TOP_SECONDS; elapsed += Engine.Time.DeltaTime)
        {
            if (m_ScrollView is not null)
                m_ScrollView.VerticalNormalizedPosition = 1;
            yield return null;
        }
    }
}
