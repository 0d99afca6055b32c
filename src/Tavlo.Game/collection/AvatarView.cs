using System.Globalization;
using Tavlo.Engine.Objects;
using Tavlo.Engine.UI;

namespace Tavlo.Game;

/// <summary>The small Master badge: figure, name, level as "n/20" and the progress bar.</summary>
public class AvatarView : Behaviour
{
    public Image? m_MaleImg;
    public Image? m_FemaleImg;
    public Text? m_LbUserName;
    public Text? m_LbLevel;
    public ImageProgress? m_ProgressLevel;

    protected override void Start()
    {
        var player = PlayerModel.getInstance();
        bool male = player?.getGender() == PlayerModel.Gender.MALE;
        m_MaleImg?.GameObject.SetActive(male);
        m_FemaleImg?.GameObject.SetActive(!male);
        if (m_LbUserName is not null)
            m_LbUserName.Value = player?.getName() ?? "";
        if (m_LbLevel is not null)
            m_LbLevel.Value = (player?.getCurrentLevel() ?? 1).ToString(CultureInfo.InvariantCulture) + "/" + (player?.getMaxLevel() ?? 0).ToString(CultureInfo.InvariantCulture);
        m_ProgressLevel?.setValue(player?.getLevelProgress() ?? 0);
    }
}
