using System.Collections;
using Tavlo.Engine.Input;
using Tavlo.Engine.Objects;
using Tavlo.Engine.Physics;
using Tavlo.Engine.Rendering;
using Tavlo.Engine.Scenes;
using Tavlo.Engine.Tasks;
using Tavlo.Engine.UI;

namespace Tavlo.Game;

/// <summary>
/// The thrower for a set-up whose stone button is an object in the 3D scene named "stoneBtn": a tap
/// whose ray from the main camera first meets it throws from this object's own place and axes.
/// Above level 8 a held tap throws every <see cref="duration"/> seconds, with a one-second rest
/// after every ten stones.
/// No scene of the game places it: the capture throws from its interface button through <see cref="CanvasContrl"/>.
/// </summary>
public class stoneBtn : Behaviour
{
    public const string BUTTON_NAME = "stoneBtn";
    public const float MIN_UP = 5f;
    public const float MAX_UP = 5.5f;
    public const int STONES_BEFORE_REST = 9;
    public const float REST = 1f;

    public Template? stone;
    public float distance = 100;
    public float duration = 1;
    public bool shouldThrow = true;
    public float ThrowForce = 1;
    public int m_CurrentLevel;
    public int stoneNum;
    public SoundCtrl? snd;
    public UiEvent OnHit = new();

    private TaskHandle? m_ContinuousTask;

    protected override void Start()
    {
        snd = Engine.Scenes.Find(stoneAnime.SOUND_OBJECT)?.GetComponent<SoundCtrl>();
        m_CurrentLevel = PlayerModel.getInstance()?.getCurrentLevel() ?? 1;
    }

    protected override void Update()
    {
        if (!shouldThrow)
            return;
        foreach (var touch in Engine.Input.Touches)
        {
            if (touch.Phase == TouchPhase.Began)
                onTap(touch);
            else if (touch.Phase is TouchPhase.Ended or TouchPhase.Canceled)
                stopContinuous();
        }
    }

    private void onTap(Touch touch)
    {
        if (Camera.Main(Engine) is not { } camera)
            return;
        var ray = camera.ScreenPointToRay(touch.Position);
        if (!PhysicsWorld.Of(Engine).Raycast(ray, distance, out var hit) || hit.GameObject.Name != BUTTON_NAME)
        {
            stoneNum = 0;
            return;
        }
        stoneNum++;
        if (m_CurrentLevel > CommonData.LEVEL_UNLOCK_CONTINOUS_SHOOT - 1)
        {
            stopContinuous();
            m_ContinuousTask = StartTask(shootContinuous());
        }
        else
        {
            shootOnce();
        }
    }

    private IEnumerator shootContinuous()
    {
        while (shouldThrow)
        {
            bool rest = stoneNum == STONES_BEFORE_REST;
            shootOnce();
            if (rest)
            {
                stoneNum = 0;
                yield return Wait.Seconds(REST);
                continue;
            }
            stoneNum++;
            yield return Wait.Seconds(duration);
        }
    }

    private void stopContinuous()
    {
        StopTask(m_ContinuousTask);
        m_ContinuousTask = null;
    }

    private void shootOnce()
    {
        snd?.playSound(0);
        ThrowForce = Engine.Random.Range(6, 9);
        if (stone is null)
            return;
        var go = Engine.Instantiate(stone);
        go.Transform.Position = Transform.Position;
        go.Transform.Rotation = Transform.Rotation;
        if (go.GetComponent<stoneAnime>() is { } anime)
            anime.OnHit = OnHit;
        var launch = Transform.Forward * ThrowForce + Transform.Up * Engine.Random.Range(MIN_UP, MAX_UP);
        go.GetComponent<Rigidbody>()?.AddRelativeVelocityChange(launch);
    }
}
