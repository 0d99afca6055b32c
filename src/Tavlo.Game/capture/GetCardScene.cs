using Tavlo.Engine.Objects;

namespace Tavlo.Game;

/// <summary>The card scene: silence, and after half a second the card and the Master's cut-in start together.</summary>
public class GetCardScene : Behaviour
{
    public const float REVEAL_DELAY = 0.5f;

    public GameObject? m_Card;
    public GameObject? m_CutIn;

    protected override void Start()
    {
        AudioManager.stopBackgroundMusic();
        StartTask(BaseUtils.RunAction(REVEAL_DELAY, () =>
        {
            m_Card?.SetActive(true);
            m_CutIn?.SetActive(true);
        }));
    }
}
