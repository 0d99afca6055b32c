using System.Numerics;
using Tavlo.Engine.Graphics;
using Tavlo.Engine.Objects;
using Tavlo.Engine.Scenes;
using Tavlo.Engine.Tweens;
using Tavlo.Engine.UI;

namespace Tavlo.Game;

/// <summary>One tap ripple: a soft gold ring that widens and fades well within its one-second life.</summary>
internal sealed class TouchRipple : Behaviour
{
    public const float RING_SIZE = 400;
    public const float GROW_TIME = 0.55f;
    public const float START_SCALE = 0.3f;
    public const float START_ALPHA = 0.9f;

    private static readonly Color RING_FALLBACK = Color.ParseHex("#F4E9D2");

    private Image? _ring;

    protected override void Start()
    {
        _ring = GetComponent<Image>();
        Transform.LocalScale = new Vector3(START_SCALE);
        setAlpha(START_ALPHA);
        Transform.ScaleTo(1, GROW_TIME).WithEase(Ease.OutCubic);
        Tween.Value(GameObject, START_ALPHA, 0, GROW_TIME, setAlpha).WithEase(Ease.InQuad);
    }

    internal static GameObject build(Scene scene, Transform? parent)
    {
        var root = scene.CreateObject("TouchFx", parent, new RectTransform { SizeDelta = Vector2.Zero });
        var ring = scene.CreateObject("Ring", root.Transform, new RectTransform { SizeDelta = new Vector2(RING_SIZE) });
        var sprite = UISprites.ripple();
        ring.AddComponent(new Image { Sprite = sprite, Color = UISprites.tint(sprite, RING_FALLBACK), RaycastTarget = false });
        ring.AddComponent(new TouchRipple());
        return root;
    }

    private void setAlpha(float alpha)
    {
        if (_ring is not null)
            _ring.Color = _ring.Color.WithAlpha(alpha);
    }
}
