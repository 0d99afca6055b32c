using System.Collections;
using System.Globalization;
using Tavlo.Engine.Logging;
using Tavlo.Engine.Objects;
using Tavlo.Engine.Platform;
using Tavlo.Engine.Tasks;
using Tavlo.Engine.UI;

namespace Tavlo.Game;

/// <summary>
/// The event-ending controller: watches the network, the clock and the server's status in every
/// scene and interrupts play when the event nears its end or is over. Placed with the title scene
/// (<see cref="GameEndingManagerLayout"/>) and kept across scene changes; a later copy reads the
/// flags and destroys itself.
/// </summary>
public partial class GameEndingManager : Behaviour, IEventTimeOut
{
    public const string KEY_LAST_TIME = "key_last_time";
    public const string KEY_SHOW_CONFIRM = "key_confirm";

    public const string NETWORK_ERROR_TITLE = "エラー";
    public const string NETWORK_ERROR_MESSAGE = "サーバーとの通信に失敗しました\n電波状況を確認し、\nアプリケーションを再起動してください";
    public const float LOCK_TOUCH_DURATION = 0.1f;
    public const float SCENE_CHANGE_DURATION = 0.5f;

    /// <summary>Scenes in which the confirm popup waits for <see cref="m_TimeoutDuration"/> first.</summary>
    public static readonly List<string> SceneToWait = [];
    /// <summary>Scenes in which the controller takes no action.</summary>
    public static readonly List<string> SceneToExclude = [];

    /// <summary>Seconds between status checks.</summary>
    public float m_CheckTimeInterval = 30;
    /// <summary>Seconds the confirm popup waits in a scene of <see cref="SceneToWait"/>.</summary>
    public float m_TimeoutDuration = 60;
    public float m_WaitTimeout = 60;
    public GameObject? m_PopupConfirm;
    public GameObject? m_PopupWarning;
    public GameObject? m_PopupEnd;
    /// <summary>A full-screen touch blocker.</summary>
    public GameObject? m_LockTouch;

    /// <summary>The event ends by itself once the local clock passes this moment.</summary>
    public static DateTime m_TimeEnd;

    /// <summary>The last status text received in this process; written only by <see cref="NetworkUtils.GetNetworkTime"/>.</summary>
    public static string statusCode = "";

    // Each of these would otherwise be written every frame while its state lasts.
    private readonly RepeatedLine m_LineWaiting = new(LogLevel.Info, "Waiting to get correct time...");
    private readonly RepeatedLine m_LineRunning = new(LogLevel.Info, "Action is running");
    private readonly RepeatedLine m_LineInStart = new(LogLevel.Info, "In start scene");
    private readonly RepeatedLine m_LineInOther = new(LogLevel.Info, "In other scenes");
    private readonly RepeatedLine m_LineShownBefore = new(LogLevel.Info, "Has show confirm before => no action");

    private Wait? m_Wait;
    private bool m_IsPopupShowing;
    private bool m_IsNotReachable;
    private string m_CurrentSceneName = "";
    private bool m_GetNetworkTimeSuccess = true;
    private bool m_IsRunningAction;
    private bool m_HasShowConfirm;
    private bool m_HasEnded;

    public Text? m_LbWarning;
    public Text? m_LbEnding;

    /// <summary>The event clock: the zero date until the first status check.</summary>
    public DateTime CurrentTime { get; set; }

    /// <summary>The live controller, or null.</summary>
    public static GameEndingManager? Instance { get; private set; }

    /// <summary>
    /// The culture in which older stores wrote "key_last_time"; the device's by default, settable
    /// so that a test can pin it.
    /// </summary>
    public static CultureInfo DeviceCulture { get; set; } = CultureInfo.CurrentCulture;

    public static readonly DateTime DEFAULT_TIME_END = new(2020, 4, 6, 0, 0, 0);

    static GameEndingManager()
    {
        resetStatics();
        GameRuntime.RegisterReset(resetStatics);
    }

    private static void resetStatics()
    {
        statusCode = "";
        Instance = null;
        m_TimeEnd = DEFAULT_TIME_END;
        DeviceCulture = CultureInfo.CurrentCulture;
        SceneToWait.Clear();
        SceneToWait.Add(SceneName.BATTLE);
        SceneToExclude.Clear();
        SceneToExclude.AddRange([SceneName.LOADING, SceneName.GET_CARD, SceneName.ENTRY]);
    }

    public bool isWarningTime() => statusCode == GameRuntime.Settings.StatusWarningCode;

    /// <summary>The event has ended, now or at any earlier call in this run: the end holds for good, whatever later replies say.</summary>
    public bool isEndTime()
    {
        if (CurrentTime.Ticks > m_TimeEnd.Ticks || statusCode == GameRuntime.Settings.StatusEndedCode)
            m_HasEnded = true;
        return m_HasEnded;
    }

    public void resetTimeOut() => m_WaitTimeout = m_TimeoutDuration;

    public bool isPopupShowing()
        => isActive(m_PopupConfirm) || isActive(m_PopupWarning) || isActive(m_PopupEnd) || m_IsPopupShowing;

    public void onCloseWarning() => loadSceneLoading();

    public void onCloseConfirm() => loadSceneStart();

    protected override void Awake()
    {
        var preferences = Engine.Preferences;
        CommonData.readFlags(preferences);
        if (Instance is { IsDestroyed: false } && Instance != this)
        {
            GameObject.Destroy();
            return;
        }

        m_CurrentSceneName = Engine.Scenes.ActiveScene.Name;
        CurrentTime = NetworkUtils.CurrentTime;
        m_HasShowConfirm = preferences.GetBool(KEY_SHOW_CONFIRM, false);

        var lastTime = parseTime(preferences.GetString(KEY_LAST_TIME, ""));
        if (lastTime > Engine.Clock.Now)
        {
            // The clock was set back: the confirm popup may be shown again.
            m_IsPopupShowing = false;
            m_HasShowConfirm = false;
            preferences.DeleteKey(KEY_SHOW_CONFIRM);
            preferences.Save();
        }

        Instance = this;
        GameObject.DontDestroyOnLoad();
    }

    protected override void Start()
    {
        m_WaitTimeout = m_TimeoutDuration;
        m_Wait = Wait.Seconds(m_CheckTimeInterval);
        StartTask(checkSchedule());
    }

    protected override void Update()
    {
        if (!m_IsPopupShowing && m_CurrentSceneName != SceneName.LOADING)
            watchNetwork();

        if (CurrentTime == default)
        {
            logState(m_LineWaiting);
            return;
        }
        if (m_GetNetworkTimeSuccess)
            checkAction();
        else
            logState(null);
    }

    protected override void OnDisable()
    {
        if (Instance != this)
            return;
        Engine.Preferences.SetString(KEY_LAST_TIME, formatTime(CurrentTime));
        Engine.Preferences.Save();
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    private IEnumerator checkSchedule()
    {
        // The first check runs at once, so that a cold start neither waits an interval to take
        // the title's tap nor lets an ended event be played for that interval.
        while (true)
        {
            yield return NetworkUtils.GetNetworkTime();
            CurrentTime = Engine.Clock.Now;
            m_GetNetworkTimeSuccess = statusCode.Length > 0;
            yield return m_Wait;
        }
    }

    private void watchNetwork()
    {
        if (Engine.Network.Reachability != NetworkReachability.NotReachable)
        {
            m_IsNotReachable = false;
            return;
        }

        GameRuntime.Log.Info(SceneUtils.LastSceneName);
        if (m_IsNotReachable && SceneUtils.LastSceneName != SceneName.START)
            SceneUtils.loadSceneOld(SceneName.START, SCENE_CHANGE_DURATION, null);
        m_IsPopupShowing = true;
        m_IsNotReachable = true;
        showNetworkPopup();
    }

    private void showNetworkPopup()
    {
        var before = Engine.Scenes.FindObjectsOfType<InfoPopup>(includeInactive: true).ToHashSet();
        InfoPopup.showPopup(NETWORK_ERROR_TITLE, NETWORK_ERROR_MESSAGE, onCloseNetworkPopup, 0);
        // Kept across the change to the title that may have just started, so the box is closed
        // by the player and not by the unloading scene.
        foreach (var popup in Engine.Scenes.FindObjectsOfType<InfoPopup>(includeInactive: true))
        {
            if (!before.Contains(popup))
                popup.GameObject.DontDestroyOnLoad();
        }
    }

    private void onCloseNetworkPopup()
    {
        m_IsPopupShowing = false;
        if (m_LockTouch is not { } lockTouch || IsDestroyed)
            return;
        // Swallows the rest of the closing tap so that it does not reach the scene.
        lockTouch.SetActive(true);
        StartTask(BaseUtils.RunAction(LOCK_TOUCH_DURATION, () => lockTouch.SetActive(false)));
    }

    private void checkAction()
    {
        if (m_IsRunningAction)
        {
            logState(m_LineRunning);
            return;
        }

        m_CurrentSceneName = Engine.Scenes.ActiveScene.Name;
        if (SceneToExclude.Contains(m_CurrentSceneName)
            || (m_CurrentSceneName == SceneName.LIST_SERVANT && PlayerModel.getInstance()?.isLevelUp() == true))
        {
            logState(null);
            return;
        }

        bool inStart = m_CurrentSceneName == SceneName.START;
        if (isEndTime())
        {
            logState(inStart ? m_LineInStart : m_LineInOther);
            if (inStart)
                showEndPopup();
            else
                loadSceneStart();
            return;
        }

        if (!isWarningTime() || !CommonData.IsEndTutorial)
        {
            logState(null);
            return;
        }
        if (inStart)
        {
            logState(m_LineInStart);
            showWarningPopup();
            return;
        }

        if (SceneToWait.Contains(m_CurrentSceneName))
        {
            m_WaitTimeout -= Engine.Time.DeltaTime;
            if (m_WaitTimeout > 0)
            {
                logState(m_LineInOther);
                return;
            }
        }
        if (m_HasShowConfirm)
        {
            logState(m_LineShownBefore);
            return;
        }
        logState(m_LineInOther);
        showConfirmPopup();
    }

    /// <summary>Writes this frame's state line (none for null) and closes the run of every other.</summary>
    private void logState(RepeatedLine? line)
    {
        var log = GameRuntime.Log;
        foreach (var each in (ReadOnlySpan<RepeatedLine>)[m_LineWaiting, m_LineRunning, m_LineInStart, m_LineInOther, m_LineShownBefore])
        {
            if (each != line)
                each.End(log);
        }
        line?.Write(log);
    }

    private void showEndPopup()
    {
        string text = EndingModel.getEndingText();
        if (text.Length > 0 && m_LbEnding is not null)
            m_LbEnding.Value = text;
        TermPopup.hidePopup();
        m_PopupWarning?.SetActive(false);
        showPanel(m_PopupEnd);
    }

    private void showWarningPopup()
    {
        rememberConfirmShown();
        GameRuntime.Log.Error("SHOW WARNING");
        m_IsRunningAction = true;
        string text = EndingModel.getWarningText();
        if (text.Length > 0 && m_LbWarning is not null)
            m_LbWarning.Value = text;
        TermPopup.hidePopup();
        m_PopupEnd?.SetActive(false);
        showPanel(m_PopupWarning);
    }

    private void showConfirmPopup()
    {
        rememberConfirmShown();
        m_IsRunningAction = true;
        showPanel(m_PopupConfirm);
    }

    private void rememberConfirmShown()
    {
        m_HasShowConfirm = true;
        Engine.Preferences.SetBool(KEY_SHOW_CONFIRM, true);
        Engine.Preferences.Save();
    }

    private void loadSceneStart()
    {
        hideAllPopups();
        m_IsRunningAction = true;
        SceneUtils.loadSceneOld(SceneName.START, SCENE_CHANGE_DURATION, () => m_IsRunningAction = false);
    }

    private void loadSceneLoading()
    {
        hideAllPopups();
        m_IsRunningAction = true;
        SceneUtils.loadScene(SceneName.LOADING, SCENE_CHANGE_DURATION, () => m_IsRunningAction = false);
    }

    private void hideAllPopups()
    {
        m_PopupConfirm?.SetActive(false);
        m_PopupWarning?.SetActive(false);
        m_PopupEnd?.SetActive(false);
    }

    private static void showPanel(GameObject? panel)
    {
        if (panel is null)
            return;
        if (panel.GetComponent<PopupFx>() is { } fx)
            fx.showPopup();
        else
            panel.SetActive(true);
    }

    private static bool isActive(GameObject? panel) => panel is { IsDestroyed: false, ActiveSelf: true };

    // Stored in the invariant round-trip form: every calendar can write it and a change of the
    // device's culture cannot misread it.
    private static string formatTime(DateTime time) => time.ToString("o", CultureInfo.InvariantCulture);

    /// <summary>The round-trip form first, then the device-culture form that older stores hold, else the zero date.</summary>
    private static DateTime parseTime(string text)
    {
        if (DateTime.TryParseExact(text, "o", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var time))
            return time;
        return DateTime.TryParse(text, DeviceCulture, DateTimeStyles.None, out time) ? time : default;
    }
}
