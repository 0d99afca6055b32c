using Tavlo.Engine.Objects;
using Tavlo.Engine.UI;

namespace Tavlo.Game;

/// <summary>The hit count as "current/max"; its text is switched off in the scene, so it is kept but not drawn.</summary>
public class CountIndicator : Behaviour
{
    public Text? m_Text;

    protected override void Awake() => m_Text ??= GetComponent<Text>();

    public void OnCountChanged(int current, int max)
    {
        m_Text ??= GetComponent<Text>();
        if (m_Text is not null)
            m_Text.Value = current + "/" + max;
    }
}
