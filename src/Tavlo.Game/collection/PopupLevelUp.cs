using System.Globalization;
using Tavlo.Engine.Graphics;
using Tavlo.Engine.Objects;
using Tavlo.Engine.UI;

namespace Tavlo.Game;

/// <summary>
/// The level-up popup: the old and the new level and the Master's picture, in the normal variant or
/// the level-9 one. A tap opens the new servant's detail, or returns to the entry scene during the
/// tutorial; hiding it clears the stored level-up flag.
/// </summary>
public class PopupLevelUp : Behaviour
{
    public const float SCENE_CHANGE_DURATION = 0.5f;

    public GameObject? m_LevelUpNormal;
    public GameObject? m_LevelUpLv9;
    public List<Text> m_TextOldLvs = [];
    public List<Text> m_TextNewLvs = [];
    public List<Image> m_ImgCharacters = [];
    public Sprite? m_SpriteFemale;
    public Sprite? m_SpriteMale;

    private bool m_IsLeaving;

    protected override void Start()
    {
        var player = PlayerModel.getInstance()!;
        int level = player.getCurrentLevel();
        bool nine = level == CommonData.LEVEL_UNLOCK_CONTINOUS_SHOOT;
        m_LevelUpNormal?.SetActive(!nine);
        m_LevelUpLv9?.SetActive(nine);
        foreach (var text in m_TextOldLvs)
            text.Value = (level - 1).ToString(CultureInfo.InvariantCulture);
        foreach (var text in m_TextNewLvs)
            text.Value = level.ToString(CultureInfo.InvariantCulture);
        var picture = player.getGender() == PlayerModel.Gender.FEMALE ? m_SpriteFemale : m_SpriteMale;
        foreach (var image in m_ImgCharacters)
            image.Sprite = picture;
    }

    /// <summary>The tap on the popup.</summary>
    public void showDetail()
    {
        if (CommonData.LastTutorialIndex != -1)
        {
            // The popup stays until the scene changes; further taps must not start more transitions.
            if (!m_IsLeaving)
                SceneUtils.loadScene(SceneName.ENTRY, SCENE_CHANGE_DURATION, null);
            m_IsLeaving = true;
            return;
        }
        GetComponent<PopupFx>()?.hidePopup();
        if (CommonData.s_ServantIdTaking != -1)
        {
            ListServantScene.Instance?.showDetail(CommonData.s_ServantIdTaking);
            CommonData.s_ServantIdTaking = -1;
        }
    }

    protected override void OnDisable() => PlayerModel.getInstance()?.resetLevelUp();
}
