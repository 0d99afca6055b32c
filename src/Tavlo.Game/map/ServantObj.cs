using System.Numerics;
using Tavlo.Engine.Audio;
using Tavlo.Engine.Graphics;
using Tavlo.Engine.Objects;
using Tavlo.Engine.Rendering;

namespace Tavlo.Game;

/// <summary>
/// One servant on the map: its picture over a summoning circle in the colour of its rarity. Nothing
/// of it shows or takes a tap before its picture has arrived; then it plays "start", waits four
/// seconds, plays "end" and goes two seconds later, unless it is tapped first. A tapped marker holds
/// its full size ("stay") until the capture opens.
/// </summary>
public class ServantObj : Behaviour
{
    public const string TEXTURE_PROPERTY = "_Texture";
    public const string STATE_START = "start";
    public const string STATE_END = "end";
    public const string STATE_STAY = "stay";
    public const float SOUND_DELAY = 0.5f;
    public const float SHOW_TIME = 4;
    public const float DESTROY_DELAY = 2;
    public const float PICTURE_WIDTH = 0.75f;

    public int m_Id;
    public float m_LiveTime;
    public float m_TimeStamp;
    public bool m_IsGet;
    public bool m_IsHide;
    public Action<ServantObj>? m_CallBackGetServant;
    public MeshRenderer? m_ServantRenderer;
    public Texture? m_ServantTexture;
    public AudioSource? m_MCSource;
    public Animator? m_Animator;
    public MC_ParticleColor? m_ParticleColor;
    /// <summary>The parts that would show or take a tap before the picture (the sparks, the tap box): hidden in the template, shown with the picture.</summary>
    public List<GameObject> m_ShownWithPicture = [];
    public bool m_PlaysAppearSound;

    public int Id => m_Id;
    public bool IsGet => m_IsGet;
    public float LiveTime => m_LiveTime;
    public float TimeStamp => m_TimeStamp;
    public bool IsHide => m_IsHide;

    /// <summary>The circle colour of a rate: 0 gold (SSR, SR), 1 silver (R), 2 copper (UC, C), 3 black (anything else).</summary>
    public static int converRateToColorIndex(string? rate) => rate switch
    {
        "SSR" or "SR" => 0,
        "R" => 1,
        "UC" or "C" => 2,
        _ => 3,
    };

    public void show(int servantId, float liveTime, Action<ServantObj>? callBackGetServant, bool isAnimation)
    {
        var model = ServantModel.getInstance();
        if (model?.getServantInfo(servantId) is not { } info)
            return;
        m_LiveTime = liveTime;
        m_TimeStamp = (float)Engine.Time.UnscaledTime;
        m_Id = servantId;
        m_CallBackGetServant = callBackGetServant;
        m_PlaysAppearSound = isAnimation;
        m_ParticleColor?.switchToColor(converRateToColorIndex(info.rate));
        model.getServantMapTexture(servantId, onServantTexture);
    }

    /// <summary>The servant's map picture arrived (or not): it goes on the quad, which takes its proportions, and the marker's clock starts.</summary>
    public void onServantTexture(Texture? texture)
    {
        if (IsDestroyed)
            return;
        m_ServantTexture = texture;
        if (texture is null)
            return;
        if (m_ServantRenderer?.Material is { } material)
            material.SetTexture(TEXTURE_PROPERTY, texture);
        if (m_ServantRenderer is { } quad)
            quad.Transform.LocalScale = new Vector3(PICTURE_WIDTH, PICTURE_WIDTH * texture.Height / texture.Width, 1);
        m_ShownWithPicture.ForEach(part => part.SetActive(true));
        m_Animator?.Play(STATE_START);
        if (m_PlaysAppearSound)
            StartTask(BaseUtils.RunAction(SOUND_DELAY, () => m_MCSource?.Play()));
        StartTask(BaseUtils.RunAction(SHOW_TIME, hide));
    }

    public void hide()
    {
        if (m_IsHide)
            return;
        m_Animator?.Play(STATE_END);
        m_IsHide = true;
        StartTask(BaseUtils.RunAction(DESTROY_DELAY, () =>
        {
            if (!m_IsGet)
                GameObject.Destroy();
        }));
    }

    /// <summary>A tap: the first one keeps the marker for good and hands it to the spawner.</summary>
    public void getServant()
    {
        if (m_IsGet)
            return;
        // Replaying "start" would drop the picture to nothing for its first frames; it stays as large as it stands.
        m_Animator?.Play(STATE_STAY);
        StopAllTasks();
        m_IsGet = true;
        m_CallBackGetServant?.Invoke(this);
    }
}
