using System.Collections;
using System.Numerics;
using Tavlo.Engine.Audio;
using Tavlo.Engine.Objects;
using Tavlo.Engine.Rendering;
using Tavlo.Engine.Tasks;
using Tavlo.Engine.UI;

namespace Tavlo.Game;

/// <summary>
/// The servant in the capture scene: a picture that sways from side to side and now and then hops,
/// until the capture. The capture ends throwing, adds the servant to the record, covers the screen
/// and opens the card scene two seconds later.
/// </summary>
public class characterAnime : Behaviour
{
    public const float START_SCALE = 0.25f;
    public const float SWAY_LIMIT = 0.15f;
    public const float SWAY_STEP = 0.008f;
    public const float SWAY_JITTER = 0.001f;
    public const int SWAYS_BEFORE_CHOICE = 3;
    public const float HOP_SPEED = 0.8f;
    public const float HOP_TOP = -1.75f;
    public const float HOP_BOTTOM = -2.05f;
    public const int HOPS = 2;
    public const float COVER_DURATION = 0.2f;
    public const float CARD_DELAY = 2f;

    public Transform? kage;
    public int moveFLG = 1;
    public bool m_xPlus = true;
    public bool m_yPlus = true;
    public int ix;
    public int iy;
    public bool doAnimationFlag = true;
    public GameObject? m_FadeLayer;
    public AudioSource? sources01;
    public AudioSource? sources02;

    /// <summary>While set (a photo is being taken), sway and hop stand still.</summary>
    public bool ShouldPause { get; set; }

    protected override void Awake()
    {
        var sources = GameObject.GetComponents<AudioSource>();
        sources01 ??= sources.ElementAtOrDefault(0);
        sources02 ??= sources.ElementAtOrDefault(1);
    }

    protected override void Start()
    {
        var texture = ServantModel.getInstance()?.getServantMapTexture(CommonData.s_ServantIdTaking);
        if (texture is not null && GetComponent<MeshRenderer>() is { Material: { } material })
        {
            material.SetTexture(Material.MainTexProperty, texture);
            Transform.LocalScale = new Vector3(texture.Width, texture.Height, 0.1f);
        }
        scaleCharacter(START_SCALE);
    }

    /// <summary>Sizes the picture to <paramref name="percent"/> of the full height, keeping its proportions.</summary>
    public void scaleCharacter(float percent)
    {
        var scale = Transform.LocalScale;
        Transform.LocalScale = new Vector3(percent * 8.2f * scale.X / scale.Y, percent * 7.92f, 0.1f);
    }

    protected override void Update()
    {
        if (ShouldPause || !doAnimationFlag)
            return;
        if (moveFLG == 1)
            moveX();
        else
            moveY();
    }

    private void moveX()
    {
        float step = SWAY_STEP + Engine.Random.Range(0f, SWAY_JITTER);
        float x = Transform.LocalPosition.X;
        if (m_xPlus)
        {
            shiftX(step);
            if (Transform.LocalPosition.X >= SWAY_LIMIT)
            {
                m_xPlus = false;
                sources01?.Play();
            }
        }
        else if (x > -SWAY_LIMIT)
        {
            shiftX(-step);
        }
        else
        {
            sources01?.Play();
            m_xPlus = true;
            ix += 1;
        }
        if (ix >= SWAYS_BEFORE_CHOICE)
        {
            if (Engine.Random.Range(0, 3) == 1)
                moveFLG = 0;
            ix = 0;
            iy = 0;
        }
    }

    private void moveY()
    {
        float step = HOP_SPEED * Engine.Time.DeltaTime;
        var p = Transform.LocalPosition;
        if (m_yPlus)
        {
            Transform.LocalPosition = p with { Y = p.Y + step };
            if (Transform.LocalPosition.Y >= HOP_TOP)
            {
                m_yPlus = false;
                sources01?.Play();
            }
        }
        else if (p.Y > HOP_BOTTOM)
        {
            Transform.LocalPosition = p with { Y = p.Y - step };
        }
        else
        {
            m_yPlus = true;
            iy += 1;
        }
        if (iy >= HOPS)
        {
            moveFLG = 1;
            ix = 0;
            iy = 0;
        }
    }

    private void shiftX(float dx)
    {
        Transform.LocalPosition += new Vector3(dx, 0, 0);
        if (kage is not null)
            kage.LocalPosition += new Vector3(dx, 0, 0);
    }

    /// <summary>The capture: listener of the hit counter's capture event.</summary>
    public void OnGet()
    {
        GameRuntime.Log.Info("Captured servant " + CommonData.s_ServantIdTaking);
        doAnimationFlag = false;
        (CanvasContrl.Instance ?? Engine.Scenes.FindObjectOfType<CanvasContrl>())?.byeCanvas();
        sources02?.Play();
        StartTask(capture());
    }

    private IEnumerator capture()
    {
        PlayerModel.getInstance()?.getServant(CommonData.s_ServantIdTaking, true);
        // The card confirms the capture, so it waits until the servant and its level are on disk.
        yield return Wait.Until(SaveErrorPopup.isAllSaved);
        var cover = m_FadeLayer?.GetComponent<Image>();
        m_FadeLayer?.SetActive(true);
        setCover(cover, 0);
        float t = 0;
        while (t < COVER_DURATION)
        {
            setCover(cover, t / COVER_DURATION);
            yield return null;
            t += Engine.Time.DeltaTime;
        }
        setCover(cover, 1);
        gotoGetCard1();
    }

    public void gotoGetCard1() => StartTask(BaseUtils.RunAction(CARD_DELAY, gotoGetCard2));

    public void gotoGetCard2() => SceneUtils.loadScene(SceneName.GET_CARD, 0, null);

    private static void setCover(Image? cover, float alpha)
    {
        if (cover is not null)
            cover.Color = cover.Color.WithAlpha(alpha);
    }
}
