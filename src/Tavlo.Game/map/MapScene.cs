using Tavlo.Engine.Audio;
using Tavlo.Engine.Objects;
using Tavlo.Engine.Rendering;
using Tavlo.Engine.Scenes;

namespace Tavlo.Game;

/// <summary>
/// The map scene's controller: the guard that sends an unstarted game through loading (or a player
/// without a Master to the entry), the two buttons, the input lock while the zoom runs, and the
/// ending character with its music in the warning period.
/// </summary>
public class MapScene : BaseScene
{
    public const string ENDING_BUNDLE = "ending";
    public const string CORIN_PREFAB = "_Ending/Corin.prefab";
    public const string ENDING_MUSIC = "_Ending/BGM11.wav";
    public const string MAP_MUSIC = "BGM5";
    public const float SCENE_CHANGE_DURATION = 0.5f;

    public static MapScene? s_Instance;

    public GameObject? m_CorinObj;
    public GameObject? m_LockObj;
    public Camera? m_MapCamera;
    public bool m_IsEndEvent;
    /// <summary>Where the ending character stands (on the route near its group); the scene root when unset.</summary>
    public Transform? m_CorinSpot;

    static MapScene() => GameRuntime.RegisterReset(() => s_Instance = null);

    public static MapScene? getInstance() => s_Instance;

    public Camera? getMapCamera() => m_MapCamera;

    protected override void Awake()
    {
        s_Instance = this;
        if (AppModel.getInstance() is { IsOK: false })
        {
            LoadingScene.sNextScene = SceneName.MAP;
            SceneUtils.loadSceneOld(SceneName.LOADING, 0, null);
        }
        else if (PlayerModel.getInstance() is { IsOK: false })
        {
            SceneUtils.loadScene(SceneName.ENTRY, 0, null);
        }
        if (ServerDataManager.getInstance()?.Load<Template>(CORIN_PREFAB, ENDING_BUNDLE) is { } corin)
        {
            m_CorinObj = Engine.Instantiate(corin, m_CorinSpot);
            m_CorinObj.SetActive(false);
        }
    }

    protected override void Start()
    {
        Engine.Preferences.SetInt(CommonData.KEY_END_TUTORIAL, 1);
        Engine.Preferences.Save();
        CommonData.IsEndTutorial = true;
        CommonData.LastTutorialIndex = -1;
        AudioManager.playBackgroundMusic(MAP_MUSIC, true, true);
    }

    protected override void OnDestroy()
    {
        if (s_Instance == this)
            s_Instance = null;
    }

    public void setLockUI(bool isActive) => m_LockObj?.SetActive(isActive);

    public void showMasterProfile() => SceneUtils.loadScene(SceneName.MASTER_PROFILE, SCENE_CHANGE_DURATION, null);

    public void showListServant() => SceneUtils.loadScene(SceneName.LIST_SERVANT, SCENE_CHANGE_DURATION, null);

    /// <summary>Shows the ending character and plays the ending music, once per scene.</summary>
    public void endEvent()
    {
        if (m_IsEndEvent)
            return;
        m_IsEndEvent = true;
        m_CorinObj?.SetActive(true);
        if (ServerDataManager.getInstance()?.Load<AudioClip>(ENDING_MUSIC, ENDING_BUNDLE) is { } music)
            AudioManager.playBackgroundMusic(music, true, true);
    }
}
