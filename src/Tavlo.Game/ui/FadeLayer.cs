using Tavlo.Engine.Graphics;
using Tavlo.Engine.Objects;
using Tavlo.Engine.Tweens;
using Tavlo.Engine.UI;

namespace Tavlo.Game;

/// <summary>
/// One full-screen colour layer that survives scene changes: it fades in, runs its action when
/// opaque, and (with <see cref="autoDestroy"/>) fades out and goes away by itself. A new layer
/// replaces the one before it.
/// </summary>
public class FadeLayer : Behaviour
{
    public const int SORTING_ORDER = 100;

    private static FadeLayer? _instance;

    /// <summary>Seconds; each phase lasts a third of it with <see cref="autoDestroy"/>, all of it without.</summary>
    public float duration = 1;
    /// <summary>Only the red, green and blue are used; the opacity is animated.</summary>
    public Color color = Color.White;
    /// <summary>Runs once, when the layer has become opaque.</summary>
    public Action? action;
    public bool autoDestroy = true;
    internal Image? _image;

    private bool _isFadingOut;

    static FadeLayer() => GameRuntime.RegisterReset(() => _instance = null);

    public static void ShowFade(float duration, Color color, Action? action, bool autoDestroy)
    {
        var layer = GameRuntime.RunningEngine.CreateObject("FadeLayer", transform: new RectTransform());
        layer.AddComponent(new Canvas { RenderMode = CanvasRenderMode.ScreenSpaceOverlay, SortingOrder = SORTING_ORDER });
        layer.AddComponent(new Image { Color = color.WithAlpha(0) });
        layer.AddComponent(new FadeLayer { duration = duration, color = color, action = action, autoDestroy = autoDestroy });
    }

    /// <summary>Fades the layer out (<paramref name="animated"/>) or removes it at once; a positive <paramref name="duration"/> replaces the layer's.</summary>
    public static void HideFade(float duration, bool animated)
    {
        if (_instance is null || _instance.IsDestroyed || _instance.GameObject.IsDestroyed)
            return;
        if (duration > 0)
            _instance.duration = duration;
        if (animated)
        {
            _instance.fadeOut();
            return;
        }
        _instance.setAlpha(0);
        _instance.GameObject.Destroy();
    }

    protected override void Awake()
    {
        if (_instance is not null && _instance != this && !_instance.IsDestroyed)
            _instance.GameObject.Destroy();
        _instance = this;
    }

    protected override void Start()
    {
        if (_isFadingOut)
            return;
        _image ??= GetComponent<Image>();
        GameObject.DontDestroyOnLoad();
        setAlpha(0);
        Tween.Value(GameObject, 0, 1, phaseDuration(), setAlpha).WithEase(Ease.Linear).OnComplete(onOpaque);
    }

    private void onOpaque()
    {
        setAlpha(1);
        action?.Invoke();
        if (autoDestroy)
            StartTask(BaseUtils.RunAction(duration / 3, fadeOut));
    }

    private void fadeOut()
    {
        _isFadingOut = true;
        Tween.KillAll(GameObject);
        StopAllTasks();
        Tween.Value(GameObject, 1, 0, phaseDuration(), setAlpha).WithEase(Ease.Linear).OnComplete(() =>
        {
            setAlpha(0);
            GameObject.Destroy();
        });
    }

    private float phaseDuration() => autoDestroy ? duration / 3 : duration;

    private void setAlpha(float alpha)
    {
        _image ??= GetComponent<Image>();
        if (_image is not null)
            _image.Color = color.WithAlpha(alpha);
    }
}
