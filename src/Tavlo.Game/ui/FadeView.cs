using Tavlo.Engine.Objects;
using Tavlo.Engine.Tweens;
using Tavlo.Engine.UI;

namespace Tavlo.Game;

/// <summary>A panel that fades in when shown and fades out, then hides, when hidden (the pages of the tutorial and help views).</summary>
public class FadeView : Behaviour
{
    internal CanvasGroup? m_CanvasGroup;
    /// <summary>Seconds of each fade; 0 or less shows the panel at once.</summary>
    public float m_Duration = 0.3f;

    protected override void Awake() => m_CanvasGroup = GetComponent<CanvasGroup>() ?? GameObject.AddComponent(new CanvasGroup());

    public void show()
    {
        GameObject.SetActive(true);
        Tween.KillAll(GameObject);
        if (!(m_Duration > 0))
        {
            updateAlpha(1);
            return;
        }
        updateAlpha(0);
        Tween.Value(GameObject, 0, 1, m_Duration, updateAlpha);
    }

    public void hide()
    {
        Tween.KillAll(GameObject);
        Tween.Value(GameObject, m_CanvasGroup?.Alpha ?? 1, 0, Math.Max(m_Duration, 0), updateAlpha).OnComplete(hideComplete);
    }

    public void updateAlpha(float alpha)
    {
        if (m_CanvasGroup is not null)
            m_CanvasGroup.Alpha = alpha;
    }

    public void hideComplete() => GameObject.SetActive(false);
}
