using System.Numerics;
using Tavlo.Engine.Objects;
using Tavlo.Engine.Scenes;
using Tavlo.Engine.UI;
using Color = Tavlo.Engine.Graphics.Color;

namespace Tavlo.Game;

/// <summary>The pieces the popup layouts build alike: rect children, rows pinned to a box's top, the veil and the shadowed parchment panel.</summary>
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
}
