using System.Numerics;
using Tavlo.Engine.Graphics;
using Tavlo.Engine.Hosting;
using Tavlo.Engine.Objects;
using Tavlo.Engine.UI;

namespace Tavlo.Game;

/// <summary>
/// The keyboard's focus on screen: a rounded gold ring with a soft glow around the focused control,
/// drawn above every popup in its own layer, shown only while the keys are in use.
/// </summary>
public class FocusRing : Behaviour
{
    public const string LAYER_NAME = "FocusRingLayer";
    /// <summary>Above popups and the fade layer, beneath the tap ripples (900) and the transition covers (1000).</summary>
    public const int LAYER_SORTING_ORDER = 850;
    /// <summary>How far the ring stands outside the control, reference pixels.</summary>
    public const float MARGIN = 14;

    private const float SCREEN_INSET = 6;
    private const int PICTURE_SIZE = 128;
    private const float CORNER_RADIUS = 44;
    private const float STROKE = 7;
    private const float GLOW = 10;

    private static FocusRing? s_Instance;

    private Image? m_Ring;

    static FocusRing() => GameRuntime.RegisterReset(() => s_Instance = null);

    /// <summary>Places the ring in every scene that <paramref name="engine"/> loads (only the first one stays).</summary>
    public static void register(GameEngine engine)
        => engine.Scenes.SceneLoaded += scene => scene.CreateObject(nameof(FocusRing)).AddComponent(new FocusRing());

    protected override void Awake()
    {
        if (s_Instance is { IsDestroyed: false } existing && existing != this)
        {
            GameObject.Destroy();
            return;
        }
        s_Instance = this;
        GameObject.DontDestroyOnLoad();
        var layer = Engine.CreateObject(LAYER_NAME, transform: new RectTransform());
        layer.AddComponent(new Canvas { RenderMode = CanvasRenderMode.ScreenSpaceOverlay, SortingOrder = LAYER_SORTING_ORDER });
        layer.DontDestroyOnLoad();
        var ring = ((RectTransform)layer.Transform).Child("Ring");
        ring.AnchorMin = ring.AnchorMax = Vector2.Zero;
        ring.Pivot = Vector2.Zero;
        m_Ring = ring.Add(new Image { Sprite = picture(), Type = ImageType.Sliced, RaycastTarget = false });
        ring.GameObject.SetActive(false);
    }

    protected override void LateUpdate()
    {
        if (m_Ring is null || m_Ring.IsDestroyed)
            return;
        var events = Engine.GetSystem<EventSystem>();
        bool shown = events is { FocusVisible: true, Focused: { IsDestroyed: false, ActiveInHierarchy: true } focused }
            && focused.Transform is RectTransform;
        m_Ring.GameObject.SetActive(shown);
        if (!shown)
            return;
        var target = ((RectTransform)events!.Focused!.Transform).ScreenRect;
        var screen = Engine.Graphics.ReferenceSize;
        // A control as large as the screen (the title's tap area) keeps its ring on the screen.
        var min = Vector2.Max(target.Min - new Vector2(MARGIN), new Vector2(SCREEN_INSET));
        var max = Vector2.Min(target.Max + new Vector2(MARGIN), screen - new Vector2(SCREEN_INSET));
        var rt = (RectTransform)m_Ring.Transform;
        // Canvas space is y up from the bottom; the screen rectangle is y down from the top.
        rt.AnchoredPosition = new Vector2(min.X, screen.Y - max.Y);
        rt.SizeDelta = max - min;
    }

    protected override void OnDestroy()
    {
        if (s_Instance != this)
            return;
        s_Instance = null;
        if (m_Ring is { IsDestroyed: false })
            m_Ring.Transform.Parent?.GameObject.Destroy();
    }

    /// <summary>A sliced rounded ring: a gold stroke with a fading glow on both sides.</summary>
    private static Sprite picture()
    {
        var bitmap = new Bitmap(PICTURE_SIZE, PICTURE_SIZE);
        float half = PICTURE_SIZE / 2f;
        float inset = GLOW + STROKE / 2;
        for (int y = 0; y < PICTURE_SIZE; y++)
        {
            for (int x = 0; x < PICTURE_SIZE; x++)
            {
                // Distance from the stroke's centre line: the outline of a rounded square.
                float qx = MathF.Abs(x + 0.5f - half) - (half - inset - CORNER_RADIUS);
                float qy = MathF.Abs(y + 0.5f - half) - (half - inset - CORNER_RADIUS);
                float outside = new Vector2(MathF.Max(qx, 0), MathF.Max(qy, 0)).Length();
                float fromLine = MathF.Abs(outside + MathF.Min(MathF.Max(qx, qy), 0) - CORNER_RADIUS);
                float stroke = Math.Clamp(STROKE / 2 + 0.5f - fromLine, 0, 1);
                float glow = Math.Clamp(1 - (fromLine - STROKE / 2) / GLOW, 0, 1);
                float alpha = MathF.Max(stroke, glow * glow * 0.45f);
                var colour = stroke > 0 ? UISprites.GOLD : UISprites.PARCHMENT;
                bitmap.SetPixel(x, y, colour.WithAlpha(alpha));
            }
        }
        float border = inset + CORNER_RADIUS + 2;
        return new Sprite(new Texture(bitmap, "focus_ring"), border: new Vector4(border), name: "focus_ring");
    }
}
