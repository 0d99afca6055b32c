using System.Numerics;
using Tavlo.Engine.Graphics;
using Tavlo.Engine.Objects;
using Tavlo.Engine.Scenes;
using Tavlo.Engine.Typography;
using Tavlo.Engine.UI;

namespace Tavlo.Game;

/// <summary>The pieces the popup layouts build alike: rect children, rows pinned to a box's top, the veil, the shadowed parchment panel, the gold rule and the close pill.</summary>
internal static class PopupLayout
{
    private static readonly Color SHADOW = new(0.04f, 0.05f, 0.12f, 0.45f);

    public static (GameObject go, RectTransform rect) child(Scene scene, Transform parent, string name)
    {
        var rect = new RectTransform();
        return (scene.CreateObject(name, parent, rect), rect);
    }

    /// <summary>Stretched across the parent less <paramref name="inset"/> on each side, its top <paramref name="top"/> below the parent's top.</summary>
    public static void atTop(RectTransform rect, float top, float height, float inset)
    {
        rect.AnchorMin = new Vector2(0, 1);
        rect.AnchorMax = new Vector2(1, 1);
        rect.Pivot = new Vector2(0.5f, 1);
        rect.SizeDelta = new Vector2(-2 * inset, height);
        rect.AnchoredPosition = new Vector2(0, -top);
    }

    /// <summary>The indigo veil over the whole of <paramref name="parent"/>, swallowing every press.</summary>
    public static void veil(Scene scene, Transform parent)
    {
        var veil = child(scene, parent, "Veil");
        veil.rect.Stretch();
        var sprite = UISprites.veil();
        veil.go.AddComponent(new Image { Sprite = sprite, Color = sprite is null ? UISprites.VEIL_COLOR : Color.White, RaycastTarget = true });
    }

    /// <summary>A soft drop shadow and the parchment panel filling <paramref name="box"/>.</summary>
    public static void shadowedPanel(Scene scene, Transform box)
    {
        var shadow = child(scene, box, "Shadow");
        shadow.rect.Stretch(-10, -22, -10, 2);
        shadow.go.AddComponent(new Image { Sprite = UISprites.panel(), Type = ImageType.Sliced, Color = SHADOW, RaycastTarget = false });

        var sprite = UISprites.panel();
        var panel = child(scene, box, "Panel");
        panel.rect.Stretch();
        panel.go.AddComponent(new Image { Sprite = sprite, Type = ImageType.Sliced, Color = sprite is null ? UISprites.PARCHMENT : Color.White });
    }

    /// <summary>The short gold rule under a popup's title, centred, its top <paramref name="top"/> below the box's top.</summary>
    public static void goldRule(Scene scene, Transform box, float top)
    {
        var rule = child(scene, box, "Rule");
        rule.rect.AnchorMin = new Vector2(0.5f, 1);
        rule.rect.AnchorMax = new Vector2(0.5f, 1);
        rule.rect.SizeDelta = new Vector2(560, 4);
        rule.rect.AnchoredPosition = new Vector2(0, -top);
        rule.go.AddComponent(new Image { Color = UISprites.GOLD, RaycastTarget = false });
    }

    /// <summary>The teal close pill "BtnClose" at the bottom centre of <paramref name="box"/>, <paramref name="bottom"/> above its bottom edge.</summary>
    public static OTButton closePill(Scene scene, Transform box, Vector2 size, float bottom, string caption)
    {
        var close = child(scene, box, "BtnClose");
        close.rect.AnchorMin = new Vector2(0.5f, 0);
        close.rect.AnchorMax = new Vector2(0.5f, 0);
        close.rect.Pivot = new Vector2(0.5f, 0);
        close.rect.SizeDelta = size;
        close.rect.AnchoredPosition = new Vector2(0, bottom);
        var pill = UISprites.button(UISprites.BUTTON_TEAL);
        close.go.AddComponent(new Image { Sprite = pill, Type = ImageType.Sliced, Color = pill is null ? UISprites.TEAL : Color.White });
        var button = close.go.AddComponent(new OTButton { PressedSprite = UISprites.button(UISprites.BUTTON_TEAL, pressed: true), PressedColor = Color.White });
        var label = child(scene, close.go.Transform, "Label");
        label.rect.Stretch();
        label.go.AddComponent(new Text { Value = caption, FontSize = 48, Bold = true, Color = UISprites.PARCHMENT, Alignment = TextAnchor.MiddleCenter });
        return button;
    }
}
