using System.Collections;
using Tavlo.Engine.Audio;
using Tavlo.Engine.Objects;
using Tavlo.Engine.Scenes;
using Tavlo.Engine.Tasks;
using Tavlo.Engine.UI;

namespace Tavlo.Game;

/// <summary>
/// The servant list: the counter, the secret row and the catalogue in rows of five. Reached after a
/// capture it scrolls to the new servant and opens the level-up popup or the servant's detail; a
/// newly unlocked secret is announced once, after those popups are closed.
/// </summary>
public class ListServantScene : BaseScene
{
    public const string BACKGROUND_MUSIC = "BGM5";
    public const string SECRET_SOUND = "sy20";
    public const string TOTAL_TEXT = "/159";
    public const int SERVANTS_PER_ROW = 5;
    public const float SCENE_CHANGE_DURATION = 0.5f;
    public const float LEVEL_UP_SOUND_DELAY = 0.5f;
    public const float SCROLL_TO_SECRET_DURATION = 0.3f;

    /// <summary>The live list scene, from its creation on.</summary>
    public static ListServantScene? Instance;

    public Text? m_TextServantCount;
    public ScrollRect? m_ScrollRect;
    public RectTransform? m_Content;
    public ServantCellSecret? m_CellSecret;
    /// <summary>The row inside the content that every row copies; gone once the list is built.</summary>
    public ServantCell? m_CellNormal;
    /// <summary>Builds a copy of <see cref="m_CellNormal"/> (objects are copied by their factory).</summary>
    public Template? m_CellTemplate;
    public PopupDetail? m_PopupDetail;
    public PopupLevelUp? m_LevelUp;
    public PopupFx? m_PopupUnlockSecret;
    /// <summary>Plays the level-up sound when enabled.</summary>
    public AudioSource? m_SoundSE;
    public Transform? m_LastBattleServantCell;
    public bool m_IsListFinishInit;

    static ListServantScene() => GameRuntime.RegisterReset(() => Instance = null);

    /// <summary>The servant whose detail is open or opening.</summary>
    public int CurrentServantID { get; set; }

    protected override void Awake()
    {
        base.Awake();
        Instance = this;
    }

    protected override void OnEnable()
    {
        ServerDataManager.getInstance()?.refreshMemorry();
        AudioManager.playBackgroundMusic(BACKGROUND_MUSIC, true, true);
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    protected override void Start()
    {
        // Sent through loading by the scene guard: the models are not ready, and the scene is leaving.
        if (AppModel.getInstance() is { IsOK: false })
            return;
        FadeLayer.HideFade(0, true);
        var servants = ServantModel.getInstance()!;
        var player = PlayerModel.getInstance()!;
        var all = servants.getListServantId();
        var owned = player.getServantIdHave();
        var secret = servants.getSecretServant();

        if (m_TextServantCount is not null)
            m_TextServantCount.Value = owned.Count + TOTAL_TEXT;
        // One icon after another, 159 decodes make one long frame; decoded side by side they do not.
        servants.preloadIconSprites(all.FindAll(player.isServantGot), all.FindAll(id => !player.isServantGot(id) && !secret.Contains(id)));
        m_CellSecret?.updateData();
        fillRows(all.FindAll(id => !secret.Contains(id)));
        if (m_CellNormal is not null)
        {
            m_CellNormal.GameObject.SetActive(false);
            m_CellNormal.GameObject.Destroy();
            m_CellNormal = null;
        }

        if (SceneUtils.LastSceneName != SceneName.MAP)
        {
            if (player.isLevelUp())
            {
                showLevelUp(player.getCurrentLevel());
            }
            else if (CommonData.s_ServantIdTaking != -1)
            {
                if (secret.Contains(CommonData.s_ServantIdTaking))
                    m_LastBattleServantCell = m_CellSecret?.Transform;
                showDetail(CommonData.s_ServantIdTaking);
                CommonData.s_ServantIdTaking = -1;
            }
        }
        if (player.shouldShowPopupSecret())
            StartTask(showPopupSecret());
        m_IsListFinishInit = true;
    }

    protected override void LateUpdate()
    {
        if (!m_IsListFinishInit || m_LastBattleServantCell is null || m_Content is null || m_ScrollRect is null)
            return;
        m_Content.GameObject.GetComponent<LayoutGroup>()?.ApplyLayout();
        if (m_LastBattleServantCell is RectTransform row)
            m_ScrollRect.VerticalNormalizedPosition = positionShowing(row);
        m_LastBattleServantCell = null;
    }

    /// <summary>The scroll position (1 = top) that centres <paramref name="row"/> in the view, or puts its top at the view's top when it is taller: wholly in view wherever it lies.</summary>
    private float positionShowing(RectTransform row)
    {
        var view = (m_ScrollRect!.Viewport ?? (RectTransform)m_ScrollRect.Transform).ScreenRect;
        var content = m_Content!.ScreenRect;
        float hidden = content.Height - view.Height;
        if (hidden <= 0)
            return 1f;
        var cell = row.ScreenRect;
        float top = cell.Y - content.Y;
        float scrolled = cell.Height >= view.Height ? top : top + (cell.Height - view.Height) / 2;
        return 1f - Math.Clamp(scrolled, 0, hidden) / hidden;
    }

    public void showDetail(int servantID)
    {
        CurrentServantID = servantID;
        m_PopupDetail?.GetComponent<PopupFx>()?.showPopup();
    }

    /// <summary>The detail of the servant at <paramref name="index"/> of a row's ids; a row still empty does nothing.</summary>
    public void showDetailAt(IReadOnlyList<int> servantIDs, int index)
    {
        if (servantIDs.Count == 0)
            return;
        if (index < 0 || index >= servantIDs.Count)
        {
            GameRuntime.Log.Error("Index out of bound: " + index);
            return;
        }
        showDetail(servantIDs[index]);
    }

    public void showLevelUp(int level)
    {
        m_LevelUp?.GetComponent<PopupFx>()?.showPopup();
        StartTask(BaseUtils.RunAction(LEVEL_UP_SOUND_DELAY, () =>
        {
            if (m_SoundSE is not null)
                m_SoundSE.Enabled = true;
        }));
    }

    public void backToMap() => SceneUtils.loadScene(SceneName.MAP, SCENE_CHANGE_DURATION, null);

    public void gotoMasterProfile() => SceneUtils.loadScene(SceneName.MASTER_PROFILE, SCENE_CHANGE_DURATION, null);

    /// <summary>Moves the scroll position (1 = top) linearly to <paramref name="targetPos"/> over <paramref name="duration"/> seconds.</summary>
    public IEnumerator scrollToPosition(float targetPos, float duration)
    {
        if (m_ScrollRect is null)
            yield break;
        float start = m_ScrollRect.VerticalNormalizedPosition;
        for (float t = 0; t < duration; t += Engine.Time.DeltaTime)
        {
            m_ScrollRect.VerticalNormalizedPosition = float.Lerp(start, targetPos, t / duration);
            yield return null;
        }
        m_ScrollRect.VerticalNormalizedPosition = targetPos;
    }

    private void fillRows(List<int> ids)
    {
        if (m_CellTemplate is null || m_Content is null)
            return;
        int taking = CommonData.s_ServantIdTaking;
        for (int first = 0; first < ids.Count; first += SERVANTS_PER_ROW)
        {
            var group = ids.GetRange(first, Math.Min(SERVANTS_PER_ROW, ids.Count - first));
            var row = Engine.Instantiate(m_CellTemplate, m_Content).GetComponent<ServantCell>()!;
            row.updateData(group);
            if (group.Contains(taking))
                m_LastBattleServantCell = row.Transform;
        }
    }

    private IEnumerator showPopupSecret()
    {
        yield return Wait.Until(() => !isShown(m_PopupDetail) && !isShown(m_LevelUp));
        AudioManager.playEffect(SECRET_SOUND, 1);
        m_PopupUnlockSecret?.showPopup();
        yield return scrollToPosition(1, SCROLL_TO_SECRET_DURATION);
    }

    private static bool isShown(Component? popup) => popup is not null && popup.GameObject.ActiveSelf;
}
