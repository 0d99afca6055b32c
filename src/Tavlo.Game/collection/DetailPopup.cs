using System.Collections;
using Tavlo.Engine.Objects;
using Tavlo.Engine.UI;

namespace Tavlo.Game;

/// <summary>Keeps the detail popup's description at its top while a newly shown text settles.</summary>
public class DetailPopup : Behaviour
{
    public const float HOLD_TOP_DURATION = 1.5f;

    public ScrollRect? m_ScrollView;
    public bool m_Enable;

    protected override void OnEnable()
    {
        StopAllTasks();
        StartTask(holdTop());
    }

    protected override void Start() => StartTask(BaseUtils.RunAction(HOLD_TOP_DURATION, () =>
    {
        if (m_ScrollView is { IsActiveAndEnabled: true } && !m_Enable)
        {
            m_Enable = true;
            m_ScrollView.VerticalNormalizedPosition = 1;
        }
    }));

    private IEnumerator holdTop()
    {
        for (float t = 0; t < HOLD_TOP_DURATION; t += Engine.Time.DeltaTime)
        {
            if (m_ScrollView is not null)
                m_ScrollView.VerticalNormalizedPosition = 1;
            yield return null;
        }
    }
}
