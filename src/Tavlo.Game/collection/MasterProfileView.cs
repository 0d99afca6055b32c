/*
 * Fills the profile card once when it starts and again whenever updateUI is called, reading the
 * player and servant models afresh each time and falling back to defaults while either is absent.
 */
using System.Globalization;
using Tavlo.Engine.Objects;
using Tavlo.Engine.UI;

namespace Tavlo.Game;

/// <summary>The profile card: the Master's figure, the name twice, the level out of the maximum, the progress bar and the favourite servant.</summary>
public class MasterProfileView : Behaviour
{
    public Image? m_ServantImg;
    public Image? m_MaleImg;
    public Image? m_FemaleImg;
    public Text? m_LbName;
    public Text? m_LbNameCopy;
    public Text? m_LbLevel;
    public Text? m_LbLevelMax;
    public ImageProgress? m_ProgressLevel;
    public int m_ServantId = -1;

    protected override void Start() => updateUI();

    public void updateUI()
    {
        var player = PlayerModel.getInstance();
        // A missing player compares unequal to MALE, so the female figure shows in that case.
        bool male = player?.getGender() == PlayerModel.Gender.MALE;
        m_MaleImg?.GameObject.SetActive(male);
        m_FemaleImg?.GameObject.SetActive(!male);

        string name = player?.getName() ?? "";
        if (m_LbName is not null)
            m_LbName.Value = name;
        if (m_LbNameCopy is not null)
            m_LbNameCopy.Value = name;

        // Without a player the level text reads 1 and the maximum "/0".
        if (m_LbLevel is not null)
            m_LbLevel.Value = (player?.getCurrentLevel() ?? 1).ToString(CultureInfo.InvariantCulture);
        if (m_LbLevelMax is not null)
            m_LbLevelMax.Value = "/" + (player?.getMaxLevel() ?? 0).ToString(CultureInfo.InvariantCulture);
        m_ProgressLevel?.setValue(player?.getLevelProgress() ?? 0);

        m_ServantId = player?.getFavoriteID() ?? -1;
        // When no sprite is returned, the picture keeps whatever it showed before.
        if (m_ServantImg is not null && ServantModel.getInstance()?.getServantSprite(m_ServantId) is { } sprite)
            m_ServantImg.Sprite = sprite;
    }
}
