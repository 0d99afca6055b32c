using System.Numerics;
using Tavlo.Engine.Hosting;
using Tavlo.Engine.Objects;
using Tavlo.Engine.Scenes;
using Tavlo.Engine.Tweens;
using Tavlo.Engine.UI;

namespace Tavlo.Game;

/// <summary>
/// The tap ripple under every press, in every scene: the first copy survives scene changes and
/// draws its ripples on an overlay layer of its own above the popups; a copy met in a later scene
/// removes itself. Each ripple lives one second.
/// </summary>
public class TouchEffect : Behaviour
{
    public const string PREFAB_PATH = "_Prefabs/TouchFx";
    public const string LAYER_NAME = "TouchFxLayer";
    /// <summary>Above popups (50) and the fade layer (100), beneath the transition covers (1000).</summary>
    public const int LAYER_SORTING_ORDER = 900;
    public const float EFFECT_LIFETIME = 1;
    public const float EFFECT_SCALE = 0.6f;

    public static TouchEffect? s_TouchFx;

    public Template? m_TouchFxPref;
    /// <summary>The surface that turns a tap into a point of the ripple layer.</summary>
    public Canvas? m_Camera;

    static TouchEffect() => GameRuntime.RegisterReset(() => s_TouchFx = null);

    /// <summary>Places a tap effect in every scene that <paramref name="engine"/> loads (only the first one stays).</summary>
    public static void register(GameEngine engine)
    {
        engine.Templates.Register(PREFAB_PATH, new Template(PREFAB_PATH, TouchRipple.build));
        engine.Scenes.SceneLoaded += scene => scene.CreateObject(nameof(TouchEffect)).AddComponent(new TouchEffect { m_TouchFxPref = engine.Templates.Find(PREFAB_PATH) });
    }

    protected override void Awake()
    {
        if (s_TouchFx is { IsDestroyed: false } existing && existing != this)
        {
            GameObject.Destroy();
            return;
        }
        s_TouchFx = this;
        GameObject.DontDestroyOnLoad();
        if (m_Camera is null)
        {
            var layer = Engine.CreateObject(LAYER_NAME, transform: new RectTransform());
            m_Camera = layer.AddComponent(new Canvas { RenderMode = CanvasRenderMode.ScreenSpaceOverlay, SortingOrder = LAYER_SORTING_ORDER });
            layer.DontDestroyOnLoad();
        }
    }

    protected override void Start()
    {
        showEffectAt(toWorld(new Vector2(0, Engine.Graphics.ReferenceSize.Y)));
        Transform.ScaleTo(0, 1);
    }

    protected override void Update()
    {
        var input = Engine.Input;
        if (input.GetMouseButtonDown(0) && input.PointerPosition is { } pointer)
            showEffectAt(toWorld(pointer));
    }

    public void showEffectAt(Vector3 pos)
    {
        if (m_TouchFxPref is null || m_Camera is null || m_Camera.IsDestroyed)
            return;
        var effect = Engine.Instantiate(m_TouchFxPref, m_Camera.Transform);
        var screen = Engine.Graphics.ReferenceSize;
        effect.Transform.Position = new Vector3(pos.X, pos.Y, 0);
        effect.Transform.LocalScale = new Vector3(EFFECT_SCALE * screen.X / screen.Y);
        StartTask(BaseUtils.RunAction(EFFECT_LIFETIME, effect.Destroy));
    }

    protected override void OnDestroy()
    {
        if (s_TouchFx != this)
            return;
        s_TouchFx = null;
        if (m_Camera is { IsDestroyed: false })
            m_Camera.GameObject.Destroy();
    }

    private Vector3 toWorld(Vector2 screen) => m_Camera?.ScreenToWorld(screen) ?? new Vector3(screen, 0);
}
