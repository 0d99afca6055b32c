using System.Collections;
using Tavlo.Engine.Objects;
using Tavlo.Engine.Physics;
using Tavlo.Engine.Scenes;
using Tavlo.Engine.Tasks;
using Tavlo.Engine.Tweens;
using Tavlo.Engine.UI;

namespace Tavlo.Game;

/// <summary>
/// The stone thrower of the capture scene: a press of the stone button throws one stone, or from
/// level 9 on a stone at once and then one every <see cref="duration"/> seconds until release.
/// Each stone leaves <see cref="Shooter"/> in an arc that mostly meets the servant.
/// </summary>
public class CanvasContrl : Behaviour
{
    public const float MIN_UP = 5.5f;
    public const float MAX_UP = 6.5f;
    public const float MAX_SIDE = 1.3f;

    public static CanvasContrl? Instance;

    public Transform? Shooter;
    public Transform? worldObj;
    public Template? stone;
    public Button? StoneBtn;
    /// <summary>The capture overlay, transparent until the capture.</summary>
    public CanvasGroup? can;
    public float duration = 0.1f;
    public bool shouldThrow = true;
    public float ThrowForce = 1;
    public SoundCtrl? snd;
    /// <summary>Given to every stone; its listener is <see cref="HitCounter.OnHit"/>.</summary>
    public UiEvent OnHit = new();

    private TaskHandle? m_ContinuousTask;
    private Action<PointerEventData>? m_PointerDown;
    private Action<PointerEventData>? m_PointerUp;

    static CanvasContrl() => GameRuntime.RegisterReset(() => Instance = null);

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        snd = Engine.Scenes.Find(stoneAnime.SOUND_OBJECT)?.GetComponent<SoundCtrl>();
        if (StoneBtn is not null)
        {
            m_PointerDown = _ => PressDown();
            m_PointerUp = _ => PressUp();
            StoneBtn.OnPointerDownEvent.AddListener(m_PointerDown);
            StoneBtn.OnPointerUpEvent.AddListener(m_PointerUp);
        }
        if (can is not null)
            can.Alpha = 0;
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    public void PressDown()
    {
        int level = PlayerModel.getInstance()?.getCurrentLevel() ?? 1;
        if (level < CommonData.LEVEL_UNLOCK_CONTINOUS_SHOOT)
        {
            ShootStarOnce();
            return;
        }
        StopTask(m_ContinuousTask);
        m_ContinuousTask = StartTask(ShootStarContinuos());
    }

    public void PressUp()
    {
        StopTask(m_ContinuousTask);
        m_ContinuousTask = null;
    }

    public IEnumerator ShootStarContinuos()
    {
        while (shouldThrow)
        {
            ShootStarOnce();
            yield return Wait.Seconds(duration);
        }
    }

    public void ShootStarOnce()
    {
        snd?.playSound(0);
        ThrowForce = Engine.Random.Range(7, 9);
        if (stone is null || Shooter is null)
            return;
        var go = Engine.Instantiate(stone);
        go.Transform.Position = Shooter.Position;
        go.Transform.Rotation = Shooter.Rotation;
        if (go.GetComponent<stoneAnime>() is { } anime)
            anime.OnHit = OnHit;
        if (worldObj is not null)
            go.Transform.SetParent(worldObj, worldPositionStays: true);
        float up = Engine.Random.Range(MIN_UP, MAX_UP);
        float right = Engine.Random.Range(0f, MAX_SIDE);
        float left = Engine.Random.Range(0f, MAX_SIDE);
        var launch = Transform.Forward * ThrowForce + Transform.Up * up + Transform.Right * right - Transform.Right * left;
        go.GetComponent<Rigidbody>()?.AddRelativeVelocityChange(launch);
    }

    /// <summary>Throwing ends for good and the capture overlay fades in.</summary>
    public void byeCanvas()
    {
        if (StoneBtn is not null)
        {
            if (m_PointerDown is not null)
                StoneBtn.OnPointerDownEvent.RemoveListener(m_PointerDown);
            if (m_PointerUp is not null)
                StoneBtn.OnPointerUpEvent.RemoveListener(m_PointerUp);
        }
        m_PointerDown = null;
        m_PointerUp = null;
        shouldThrow = false;
        if (can is null)
            return;
        can.GameObject.SetActive(true);
        Tween.Value(can.GameObject, can.Alpha, 1, 1f, a => can.Alpha = a).WithEase(Ease.OutCubic);
    }
}
