using Tavlo.Engine.Objects;

namespace Tavlo.Game;

/// <summary>Shows the tutorial background of the Master's gender: <see cref="m_Bg1"/> for a female Master, <see cref="m_Bg2"/> otherwise.</summary>
public class BackgroundTutorial : Behaviour
{
    public GameObject? m_Bg1;
    public GameObject? m_Bg2;

    protected override void Start()
    {
        bool female = PlayerModel.getInstance()?.getGender() == PlayerModel.Gender.FEMALE;
        m_Bg1?.SetActive(female);
        m_Bg2?.SetActive(!female);
    }
}
