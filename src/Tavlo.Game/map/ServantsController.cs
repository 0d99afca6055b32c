using System.Numerics;
using Tavlo.Engine.Objects;
using Tavlo.Engine.Scenes;

namespace Tavlo.Game;

/// <summary>
/// Opens a group of eight places ahead of the avatar at every leg and fills it, one servant at a
/// time at short random intervals, with servants the Master does not own, until the group's budget
/// is used. The group lives in static fields, so leaving the map and coming back continues it.
/// </summary>
public class ServantsController : Behaviour
{
    public const int CORIN_APPEAR_INDEX = 14;
    public const int PLACE_COUNT = 8;
    public const float SERVANT_LIVE_TIME = 10;

    /// <summary>
    /// Place offsets (across, height, along) in the group's frame. The columns lie further apart than
    /// a marker's widest circle, so a pair never overlaps, and a column's places that can show together
    /// (every second one) as well; the group is short enough to stay on screen whichever way the leg runs.
    /// </summary>
    public Vector3[] m_ServantPositionConfig =
    [
        new(-1.6f, 0, 2), new(1.6f, 0, 2), new(-1.6f, 0, 3.6f), new(1.6f, 0, 3.6f),
        new(-1.6f, 0, 5.2f), new(1.6f, 0, 5.2f), new(-1.6f, 0, 6.8f), new(1.6f, 0, 6.8f),
    ];

    /// <summary>The places directly before and behind each place in its column.</summary>
    public int[][] m_ServantPositionRelateConfig = [[2], [3], [0, 4], [1, 5], [2, 6], [3, 7], [4], [5]];

    public Template? m_ServantPrefab;
    /// <summary>Where the markers are created; the spawner's own object when unset.</summary>
    public Transform? m_ServantParent;
    public PlayerController? m_Player;
    public CameraZoomCnt? m_CameraZoomController;
    public bool m_IsGetServant;
    public float m_NextServantTime;
    public ServantObj?[] m_ServantArray = new ServantObj?[PLACE_COUNT];
    public int m_MaxServantInGroup;
    public GameEndingManager? m_GameEndingManager;
    public bool m_BackupFlag;

    public static Vector3 m_GroupPos;
    public static Vector3 m_GroupDirection;
    public static ServantStatus?[]? m_ServantPreScene;
    public static int m_GroupIndexPre = -1;
    public static int m_TotalServantInGroup;

    static ServantsController() => GameRuntime.RegisterReset(() =>
    {
        m_GroupPos = Vector3.Zero;
        m_GroupDirection = Vector3.Zero;
        m_ServantPreScene = null;
        m_GroupIndexPre = -1;
        m_TotalServantInGroup = 0;
    });

    protected override void Start()
    {
        m_GameEndingManager = GameEndingManager.Instance;
        if (m_GroupIndexPre >= 0)
        {
            int group = m_GroupIndexPre;
            m_GroupIndexPre = -1;
            createNewServantGroup(m_GroupPos, m_GroupDirection, group, false);
        }
        if (m_ServantPreScene is null)
            return;
        for (int place = 0; place < PLACE_COUNT; place++)
        {
            if (m_ServantPreScene[place] is { } saved)
                createNewServant(saved.servantId, place, saved.liveTime, false);
        }
    }

    protected override void Update()
    {
        m_NextServantTime -= Engine.Time.DeltaTime;
        if (m_NextServantTime <= 0 && randomNewServant())
            m_NextServantTime = 0.1f * Engine.Random.Range(3, 8);
    }

    protected override void OnDestroy()
    {
        if (m_BackupFlag || m_ServantPreScene is null)
            return;
        Array.Clear(m_ServantPreScene);
    }

    /// <summary>One spawn attempt; true when it was made (also when no servant could be shown).</summary>
    public bool randomNewServant()
    {
        if (m_TotalServantInGroup >= m_MaxServantInGroup)
            return false;
        int place = Engine.Random.Range(0, PLACE_COUNT);
        if (marker(place) is not null || m_ServantPositionRelateConfig[place].Any(n => marker(n) is not null))
            return false;
        int servantId = PlayerModel.getInstance()?.getRandomServantIdUnavailable() ?? -1;
        for (int i = 0; i < PLACE_COUNT; i++)
        {
            if (marker(i) is { } shown && shown.Id == servantId)
                return false;
        }
        createNewServant(servantId, place, SERVANT_LIVE_TIME, true);
        return true;
    }

    public void createNewServant(int servantId, int indexPosition, float liveTime, bool isAnimation)
    {
        if (m_GroupIndexPre == CORIN_APPEAR_INDEX && m_GameEndingManager is { } ending && ending.isWarningTime())
            return;
        m_ServantPreScene ??= new ServantStatus?[PLACE_COUNT];
        if (servantId <= 0)
            return;
        GameRuntime.Log.Info("Create new servant " + servantId);
        if (isAnimation)
            m_TotalServantInGroup += 1;
        if (m_ServantPrefab is null)
            return;
        var go = Engine.Instantiate(m_ServantPrefab, m_ServantParent ?? Transform);
        go.SetActive(true);
        go.Transform.Position = placePosition(indexPosition);
        var servant = go.GetComponent<ServantObj>()!;
        servant.show(servantId, liveTime, getServant, isAnimation);
        m_ServantArray[indexPosition] = servant;
        m_ServantPreScene[indexPosition] = new ServantStatus { servantId = servant.Id, timeStamp = servant.TimeStamp, liveTime = servant.LiveTime };
    }

    /// <summary>Where a place of the current group lies in the world.</summary>
    public Vector3 placePosition(int indexPosition)
    {
        var d = m_GroupDirection;
        float angle = d == Vector3.Zero ? 0 : MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(d), Vector3.UnitZ), -1f, 1f));
        float heading = d.X < 0 ? MathF.Tau - angle : angle;
        var o = m_ServantPositionConfig[indexPosition];
        float cos = MathF.Cos(heading), sin = MathF.Sin(heading);
        return new Vector3(o.X * cos + o.Z * sin, o.Y, -o.X * sin + o.Z * cos) + m_GroupPos;
    }

    public void createNewServantGroup(Vector3 groupPos, Vector3 groupDirect, int groupIndex, bool isClear)
    {
        if (groupIndex == m_GroupIndexPre)
            return;
        if (isClear)
        {
            m_TotalServantInGroup = 0;
            m_ServantPreScene = new ServantStatus?[PLACE_COUNT];
        }
        foreach (var servant in m_ServantArray)
        {
            if (servant is { IsDestroyed: false })
                servant.hide();
        }
        m_MaxServantInGroup = Engine.Random.Range(1, 5);
        m_GroupIndexPre = groupIndex;
        m_ServantArray = new ServantObj?[PLACE_COUNT];
        m_GroupPos = groupPos with { Y = 0 };
        m_GroupDirection = groupDirect with { Y = 0 };
    }

    /// <summary>A marker was tapped: the first tap of the scene takes its servant and starts the zoom; every tap saves the group.</summary>
    public void getServant(ServantObj servant)
    {
        if (!m_IsGetServant)
        {
            CommonData.s_ServantIdTaking = servant.Id;
            m_CameraZoomController?.getServant(servant);
            m_IsGetServant = true;
            MapScene.s_Instance?.setLockUI(true);
            int place = Array.IndexOf(m_ServantArray, servant);
            if (place >= 0 && m_ServantPreScene is not null)
                m_ServantPreScene[place] = null;
        }
        backup();
    }

    public void backup()
    {
        m_BackupFlag = true;
        if (m_Player is { } player && player.IsMoving())
        {
            m_GroupIndexPre = -1;
            return;
        }
        if (m_ServantPreScene is null || m_ServantArray.Length == 0)
            return;
        for (int place = 0; place < PLACE_COUNT; place++)
        {
            if (marker(place) is not { IsGet: false } kept)
                m_ServantPreScene[place] = null;
            else
                GameRuntime.Log.Info("keep " + kept.Id);
        }
    }

    private ServantObj? marker(int place) => m_ServantArray[place] is { IsDestroyed: false } servant ? servant : null;
}
