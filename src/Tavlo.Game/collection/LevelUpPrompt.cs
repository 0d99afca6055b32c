using System.Collections;
using Tavlo.Engine.Objects;
using Tavlo.Engine.Tasks;
using Tavlo.Engine.UI;

namespace Tavlo.Game;

/// <summary>
/// The tap prompt of a level-up variant: the steady text after a second, and the blinking one shown
/// for one second of every two and a half, first at one and a half seconds.
/// </summary>
public abstract class LevelUpPrompt : Behaviour
{
    public const float STEADY_DELAY = 1f;
    public const float BLINK_HIDDEN = 1.5f;
    public const float BLINK_SHOWN = 1f;

    public Text? m_TextTapScreen;
    public Text? m_TextTapScreenAnim;

    protected override void Start()
    {
        StartTask(BaseUtils.RunAction(STEADY_DELAY, () => m_TextTapScreen?.GameObject.SetActive(true)));
        StartTask(blink());
    }

    private IEnumerator blink()
    {
        while (true)
        {
            yield return Wait.Seconds(BLINK_HIDDEN);
            m_TextTapScreenAnim?.GameObject.SetActive(true);
            yield return Wait.Seconds(BLINK_SHOWN);
            m_TextTapScreenAnim?.GameObject.SetActive(false);
        }
    }
}
