using System.Numerics;
using Tavlo.Engine.Audio;
using Tavlo.Engine.Objects;
using Tavlo.Engine.Tasks;
using Tavlo.Engine.Tweens;

namespace Tavlo.Game;

/// <summary>
/// Walks the avatar leg by leg around the closed route of spots: "go" starts a leg, which takes
/// <see cref="m_Duration"/> seconds; at the spot the avatar stops, turns for the next leg and waits.
/// Every new leg opens a servant group ahead of it. The spot it stands on survives in the preferences.
/// </summary>
public class PlayerController : Behaviour
{
    public const string KEY_CURRENT_SPOT_INDEX = "CURRENT_SPOT_INDEX";
    public const string POINTS_OBJECT = "points";

    public static PlayerController? s_Instance;

    public float m_Duration = 5;
    public float m_Speed;
    public List<point> m_ListSpotObj = [];
    public int m_CurrentSpotIndex;
    public Vector3 m_PosTarget;
    public Vector3 m_CurrentDirection;
    public bool m_IsMoving;
    public bool m_MoveIsLocked;
    public ServantsController? m_ServantController;
    public GifTextureScript? m_Gif;
    public AudioSource? gm3;

    static PlayerController() => GameRuntime.RegisterReset(() => s_Instance = null);

    protected override void Awake()
    {
        s_Instance ??= this;
        gm3 ??= GetComponent<AudioSource>();
    }

    protected override void Start()
    {
        if (m_Gif is not null)
            m_Gif.男性 = PlayerModel.getInstance()?.getGender() == PlayerModel.Gender.MALE;
        var prefs = Engine.Preferences;
        goToSpot(prefs.HasKey(KEY_CURRENT_SPOT_INDEX) ? prefs.GetInt(KEY_CURRENT_SPOT_INDEX) : m_CurrentSpotIndex);
        if (GameEndingManager.Instance is { } ending && ending.isWarningTime())
            MapScene.s_Instance?.endEvent();
    }

    protected override void Update()
    {
        if (!m_IsMoving || m_MoveIsLocked)
            return;
        var position = Transform.Position;
        var before = (m_PosTarget - position) with { Y = 0 };
        if (before != Vector3.Zero)
            position += Vector3.Normalize(before) * Engine.Time.DeltaTime * m_Speed;
        Transform.Position = position;
        var after = m_PosTarget - position;
        if (before == Vector3.Zero || after.X * before.X < 0 || after.Z * before.Z < 0)
        {
            Transform.Position = new Vector3(m_PosTarget.X, position.Y, m_PosTarget.Z);
            stop();
            nextTarget();
        }
    }

    protected override void OnDestroy()
    {
        if (s_Instance == this)
            s_Instance = null;
        // Standing still, the avatar is on the spot before its target; on the last spot that wraps
        // round, so the map reopens there with the group it left.
        int spot = m_CurrentSpotIndex;
        if (!m_IsMoving)
            spot = spot > 0 ? spot - 1 : Math.Max(m_ListSpotObj.Count - 1, 0);
        Engine.Preferences.SetInt(KEY_CURRENT_SPOT_INDEX, spot);
        Engine.Preferences.Save();
    }

    public bool IsMoving() => m_IsMoving;

    /// <summary>Places the avatar on spot <paramref name="index"/> and sets up the leg from it.</summary>
    public void goToSpot(int index)
    {
        if (index < 0)
            index = 0;
        var spot = getSpotPosition(index);
        var position = Transform.Position;
        Transform.Position = new Vector3(spot.X, position.Y, spot.Z);
        m_CurrentSpotIndex = index + 1 >= m_ListSpotObj.Count ? 0 : index + 1;
        m_PosTarget = getSpotPosition(m_CurrentSpotIndex);
        setLeg();
        ServerDataManager.getInstance()?.refreshMemorry();
        openGroup();
        Transform.Rotation = awayFromTarget();
        lockForOneFrame(restoreWalking: false);
    }

    /// <summary>The "go" control: sets out on the leg, unless walking already or the leg was set up this frame.</summary>
    public void move()
    {
        if (m_IsMoving || m_MoveIsLocked)
            return;
        StopAllTasks();
        setSound(true);
        m_IsMoving = true;
        if (m_Gif is not null)
        {
            m_Gif.ChangeToWalking();
            m_Gif.IsStop = false;
        }
    }

    public void stop()
    {
        if (!m_IsMoving)
            return;
        StopAllTasks();
        m_IsMoving = false;
        if (m_Gif is not null)
            m_Gif.IsStop = true;
        setSound(false);
        StartTask(BaseUtils.RunAction(1, () =>
        {
            if (m_Gif is null)
                return;
            m_Gif.IsStop = false;
            m_Gif.ChangeToWaiting();
        }));
    }

    /// <summary>Sets up the leg from the spot reached to the following one.</summary>
    public void nextTarget()
    {
        m_CurrentSpotIndex = m_CurrentSpotIndex + 1 >= m_ListSpotObj.Count ? 0 : m_CurrentSpotIndex + 1;
        m_PosTarget = getSpotPosition(m_CurrentSpotIndex);
        ServerDataManager.getInstance()?.refreshMemorry();
        openGroup();
        setLeg();
        float turn = m_CurrentSpotIndex < m_ListSpotObj.Count ? m_ListSpotObj[m_CurrentSpotIndex].rtime : 0;
        if (turn != 0)
            Transform.RotateTo(awayFromTarget(), turn);
        setSound(false);
        if (m_Gif is not null)
            m_Gif.IsStop = true;
        lockForOneFrame(restoreWalking: true);
    }

    /// <summary>The spot's position, or zero for an index outside the list.</summary>
    public Vector3 getSpotPosition(int index)
        => index >= 0 && index < m_ListSpotObj.Count ? m_ListSpotObj[index].Transform.Position : Vector3.Zero;

    /// <summary>The spots below the scene object "points", in hierarchy order.</summary>
    public void reloadSpotList()
    {
        m_ListSpotObj.Clear();
        if (Engine.Scenes.Find(POINTS_OBJECT) is not { } points)
            return;
        foreach (var child in points.Transform.Children)
        {
            if (child.GameObject.GetComponent<point>() is { } spot)
                m_ListSpotObj.Add(spot);
        }
    }

    private void setLeg()
    {
        m_CurrentDirection = (m_PosTarget - Transform.Position) with { Y = 0 };
        m_Speed = m_Duration > 0 ? m_CurrentDirection.Length() / m_Duration : 0;
    }

    private void openGroup()
    {
        var toTarget = m_PosTarget - Transform.Position;
        var direction = toTarget == Vector3.Zero ? Vector3.Zero : Vector3.Normalize(toTarget);
        m_ServantController?.createNewServantGroup(Transform.Position, direction, m_CurrentSpotIndex, true);
    }

    /// <summary>Turned about the vertical axis so that the forward axis points away from the next spot.</summary>
    private Quaternion awayFromTarget()
    {
        var away = (Transform.Position - m_PosTarget) with { Y = 0 };
        return away == Vector3.Zero ? Transform.Rotation : Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(away.X, away.Z));
    }

    private void lockForOneFrame(bool restoreWalking)
    {
        m_MoveIsLocked = true;
        StartTask(BaseUtils.RunAction(0, () =>
        {
            if (restoreWalking)
            {
                if (m_IsMoving)
                    setSound(true);
                if (m_Gif is not null)
                    m_Gif.IsStop = false;
            }
            m_MoveIsLocked = false;
        }));
    }

    private void setSound(bool on)
    {
        if (gm3 is null)
            return;
        gm3.Enabled = on;
    }
}
