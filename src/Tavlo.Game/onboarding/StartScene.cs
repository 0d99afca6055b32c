using System.Collections;
using Tavlo.Engine.Audio;
using Tavlo.Engine.Objects;
using Tavlo.Engine.Tasks;
using Tavlo.Engine.UI;

namespace Tavlo.Game;

/// <summary>
/// The title's controller: a tap anywhere goes on, the first time through the terms of use. While
/// the event is in its warning period or over, a blocker keeps taps from the title and the
/// event-ending controller's popup is the way on. Esc with nothing else to close asks whether to quit.
/// </summary>
public class StartScene : Behaviour
{
    public const float EARLY_BLOCK_SECONDS = 0.1f;
    public const float TRANSITION_SECONDS = 0.5f;
    public const string MUSIC = "BGM1";
    private const string ENDING_KEY = "ending";

    public PopupFx? m_TermPopup;
    public AudioSource? m_TouchScreenSource;
    public AudioClip? m_TouchScreenClip;
    public AudioClip? m_TouchButtonConfirmClip;
    public GameObject? m_PanelPreventTouch;
    public GameObject? m_PanelTouch;
    public PopupFx? m_QuitPopup;

    public static StartScene? Instance;

    static StartScene() => GameRuntime.RegisterReset(() => Instance = null);

    protected override void Awake() => Instance = this;

    protected override void OnEnable()
    {
        AudioManager.playBackgroundMusic(MUSIC, true, true);
        Engine.GetSystem<EventSystem>()?.CancelUnhandled.AddListener(askQuit);
    }

    protected override void OnDisable() => Engine.GetSystem<EventSystem>()?.CancelUnhandled.RemoveListener(askQuit);

    /// <summary>Esc with nothing to close or leave: the title asks whether to quit.</summary>
    public void askQuit() => m_QuitPopup?.showPopup();

    public void quitGame()
    {
        GameRuntime.Log.Info("Quit from the title");
        Engine.Quit();
    }

    protected override void Start()
    {
        // The servant list sorts with the Japanese collation, made ready on a worker once the title's
        // first frame is on screen: the models wait for it, and taps wait for them.
        StartTask(unblockWhenReady());
        TermPopup.hidePopup();
        StartTask(initModelsWhenReady());
        if (CommonData.IsEndTutorial)
            StartTask(checkEventState());
        AudioManager.playEffect(m_TouchScreenClip, 0);
    }

    private static void initModels()
    {
        ServantModel.getInstance()?.init();
        PlayerModel.getInstance()?.init();
        AppModel.getInstance()?.init();
    }

    private static IEnumerator initModelsWhenReady()
    {
        // Reading and sorting the servant list is left out of the title's first frame too.
        yield return null;
        var collation = ServantComparer.prepareCollation();
        while (!collation.IsCompleted)
            yield return null;
        // Without the collation the program stops; the models are left as they are.
        if (!collation.IsFaulted)
            initModels();
    }

    private IEnumerator unblockWhenReady()
    {
        yield return Wait.Seconds(EARLY_BLOCK_SECONDS);
        var collation = ServantComparer.prepareCollation();
        while (!collation.IsCompleted)
            yield return null;
        m_PanelTouch?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    public void touchScreen()
    {
        AudioManager.playEffect(m_TouchScreenClip, 1);
        if (Engine.Preferences.GetInt(CommonData.KEY_TERM, 0) != 0)
            nextScene();
        else
            m_TermPopup?.showPopup();
    }

    public void termConfirm()
    {
        AudioManager.playEffect(m_TouchButtonConfirmClip, 1);
        CommonData.IsAgreeTerm = true;
        Engine.Preferences.SetInt(CommonData.KEY_TERM, 1);
        Engine.Preferences.Save();
        nextScene();
    }

    public void nextScene()
    {
        var store = ServerDataManager.getInstance();
        if (store is not null && store.isValidate())
        {
            CommonData.IsEndTutorial = Engine.Preferences.GetInt(CommonData.KEY_END_TUTORIAL, 0) != 0;
            if (!CommonData.IsEndTutorial)
            {
                SceneUtils.loadSceneOld(SceneName.ENTRY, TRANSITION_SECONDS, null);
                return;
            }
            if ((GameEndingManager.Instance?.isWarningTime() ?? false) && store.getResourceConfig().m_ListPackInfo.ContainsKey(ENDING_KEY))
            {
                SceneUtils.loadScene(SceneName.MAP, TRANSITION_SECONDS, null);
                return;
            }
        }
        SceneUtils.loadSceneOld(SceneName.LOADING, TRANSITION_SECONDS, null);
    }

    private IEnumerator checkEventState()
    {
        m_PanelPreventTouch?.SetActive(true);
        CommonData.IsEndTutorial = Engine.Preferences.GetInt(CommonData.KEY_END_TUTORIAL, 0) != 0;
        // No controller means no clock that could ever be set: the title stays blocked, as without a status.
        while (GameEndingManager.Instance is not { } controller || controller.CurrentTime == default)
            yield return Wait.EndOfFrame;
        var events = GameEndingManager.Instance;
        m_PanelPreventTouch?.SetActive(events.isEndTime() || events.isWarningTime());
    }
}
