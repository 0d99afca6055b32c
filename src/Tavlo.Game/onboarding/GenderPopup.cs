using System.Numerics;
using Tavlo.Engine.Objects;
using Tavlo.Engine.Tasks;
using Tavlo.Engine.Tweens;

namespace Tavlo.Game;

/// <summary>
/// The swipe carousel of the two Master characters (0 female, 1 male). On release, a move of more
/// than a fifth of the width turns it: measured from the press for a swipe of up to
/// <see cref="SWIPE_MAX_SECONDS"/>, or from a point that follows the finger with a lag, so that a
/// quick flick counts and a slow drag does not.
/// </summary>
public class GenderPopup : Behaviour
{
    public const int FEMALE_INDEX = 0;
    public const int MALE_INDEX = 1;
    public const float MOVE_TIME = 0.5f;
    public const float SWIPE_DELAY = 0.1f;
    public const float PANEL_TOUCH_TIME = 0.5f;
    /// <summary>A swipe must cover more than this part of the screen width, measured from the lagging point.</summary>
    public const float SWIPE_FRACTION_DIVISOR = 5;
    public const float FOLLOW_RATE = 10;
    /// <summary>
    /// The longest press that still counts as a swipe from its press point. The lagging point alone
    /// trails an ordinary swipe (270 px in 0.3 s) by less than a fifth of the width: only flicks passed.
    /// </summary>
    public const float SWIPE_MAX_SECONDS = 0.5f;
    public const string SLIDE_SOUND = "sy8";

    public List<GameObject> m_ListCharacterImg = [];
    public Transform? m_LeftAnchor;
    public Transform? m_RightAnchor;
    public int m_CurrentCharracterIndex;
    /// <summary>Shown for a moment after every release, so that taps wait while the carousel moves.</summary>
    public GameObject? m_PanelTouchGender;
    public float m_DelayTime;
    public Vector2 m_PosMouseCur;
    public Vector2 m_PosFlow;

    private TaskHandle? _panelTask;
    private Vector2 _pressAt;
    private float _heldSeconds;

    private float middleX => ((m_LeftAnchor?.Position.X ?? 0) + (m_RightAnchor?.Position.X ?? 0)) / 2;

    /// <summary>Opens the carousel on the Master's gender (the female Master when none is set yet).</summary>
    public void showPopup()
    {
        int start = PlayerModel.getInstance()?.getGender() == PlayerModel.Gender.MALE ? MALE_INDEX : FEMALE_INDEX;
        if (GetComponent<PopupFx>() is { } popup)
            popup.showPopup();
        else
            GameObject.SetActive(true);
        for (int i = 0; i < m_ListCharacterImg.Count; i++)
            m_ListCharacterImg[i].SetActive(i == start);
        m_DelayTime = 0;
        setCharacter(start);
    }

    public int getCharacterId() => m_CurrentCharracterIndex;

    /// <summary>Puts <paramref name="id"/> in the middle and the others at the right anchor, at once.</summary>
    public void setCharacter(int id)
    {
        if (m_ListCharacterImg.Count == 0)
            return;
        m_CurrentCharracterIndex = Math.Clamp(id, 0, m_ListCharacterImg.Count - 1);
        for (int i = 0; i < m_ListCharacterImg.Count; i++)
        {
            Tween.KillAll(m_ListCharacterImg[i]);
            moveObject(m_ListCharacterImg[i], i == m_CurrentCharracterIndex ? middleX : m_RightAnchor?.Position.X ?? middleX, 0);
        }
    }

    public void nextCharacter() => turn(+1);

    public void preCharacter() => turn(-1);

    public void moveObject(GameObject obj, float xTo, float time)
    {
        if (time == 0)
        {
            obj.Transform.Position = obj.Transform.Position with { X = xTo };
            return;
        }
        obj.SetActive(true);
        Tween.KillAll(obj);
        obj.Transform.MoveXTo(xTo, time).WithEase(Ease.OutExpo);
    }

    protected override void Update()
    {
        var input = Engine.Input;
        float dt = Engine.Time.DeltaTime;
        if (input.PointerPosition is { } pointer)
        {
            if (input.GetMouseButtonDown(0))
            {
                m_PosFlow = pointer;
                _pressAt = pointer;
                _heldSeconds = 0;
            }
            if (input.GetMouseButton(0))
                m_PosMouseCur = pointer;
        }
        if (input.GetMouseButton(0))
            _heldSeconds += dt;
        if (input.GetMouseButtonUp(0))
        {
            showTouchPanel();
            float difference = m_PosMouseCur.X - m_PosFlow.X;
            if (_heldSeconds <= SWIPE_MAX_SECONDS)
                difference = m_PosMouseCur.X - _pressAt.X;
            if (MathF.Abs(difference) * SWIPE_FRACTION_DIVISOR > Engine.Graphics.ReferenceSize.X)
            {
                if (difference < 0)
                    nextCharacter();
                else
                    preCharacter();
            }
        }
        m_PosFlow += (m_PosMouseCur - m_PosFlow) * dt * FOLLOW_RATE;
        m_DelayTime -= dt;
    }

    private void turn(int step)
    {
        if (m_DelayTime > 0 || m_ListCharacterImg.Count == 0)
            return;
        m_DelayTime = SWIPE_DELAY;
        AudioManager.playEffect(SLIDE_SOUND, 1);

        // The leaving picture goes out on the side the finger moved to; the new one comes in from the other.
        var (exitAnchor, entryAnchor) = step > 0 ? (m_LeftAnchor, m_RightAnchor) : (m_RightAnchor, m_LeftAnchor);
        int count = m_ListCharacterImg.Count;
        moveObject(m_ListCharacterImg[m_CurrentCharracterIndex], exitAnchor?.Position.X ?? middleX, MOVE_TIME);
        m_CurrentCharracterIndex = ((m_CurrentCharracterIndex + step) % count + count) % count;
        var current = m_ListCharacterImg[m_CurrentCharracterIndex];
        moveObject(current, entryAnchor?.Position.X ?? middleX, 0);
        moveObject(current, middleX, MOVE_TIME);
    }

    private void showTouchPanel()
    {
        if (m_PanelTouchGender is null)
            return;
        m_PanelTouchGender.SetActive(true);
        StopTask(_panelTask);
        _panelTask = StartTask(BaseUtils.RunAction(PANEL_TOUCH_TIME, () => m_PanelTouchGender.SetActive(false)));
    }
}
