using Tavlo.Engine.Graphics;
using Tavlo.Engine.Objects;
using Tavlo.Engine.Tweens;
using Tavlo.Engine.UI;

namespace Tavlo.Game;

/// <summary>A picture that fades to <see cref="m_FadeTo"/> whenever it is shown (again from its first opacity with <see cref="m_RepeatAnimation"/>). No scene of the game places it.</summary>
public class ImageFadeToAnimation : Behaviour
{
    public float m_FadeTo = 1;
    public float m_Duration = 0.5f;
    public bool m_RepeatAnimation;
    internal Image? m_Image;
    internal Color m_Color;
    internal float m_FadeBegin;

    protected override void Awake()
    {
        m_Image = GetComponent<Image>();
        m_Color = m_Image?.Color ?? Color.White;
        m_FadeBegin = m_Color.A;
    }

    protected override void OnEnable()
    {
        if (m_RepeatAnimation)
            updateAlpha(m_FadeBegin);
        Tween.KillAll(GameObject);
        Tween.Value(GameObject, m_Color.A, m_FadeTo, Math.Max(m_Duration, 0), updateAlpha);
    }

    public void updateAlpha(float alpha)
    {
        m_Color = m_Color.WithAlpha(alpha);
        if (m_Image is not null)
            m_Image.Color = m_Color;
    }
}
