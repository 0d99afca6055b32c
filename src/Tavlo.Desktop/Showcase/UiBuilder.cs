using System.Numerics;
using Tavlo.Engine.Graphics;
using Tavlo.Engine.Objects;
using Tavlo.Engine.Scenes;
using Tavlo.Engine.Typography;
using Tavlo.Engine.UI;

namespace Tavlo.Desktop;

/// <summary>Small helpers for building interface trees in code, placed in top-left reference pixels.</summary>
internal static class UiBuilder
{
    public static Canvas CreateCanvas(Scene scene, string name, int sortingOrder = 0)
    {
        var go = scene.CreateObject(name, transform: new RectTransform());
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>A child placed at (<paramref name="x"/>, <paramref name="y"/>) from its parent's top-left corner.</summary>
    public static RectTransform Place(Scene scene, string name, Transform parent, float x, float y, float width, float height)
    {
        var rt = new RectTransform();
        scene.CreateObject(name, parent, rt);
        rt.AnchorMin = rt.AnchorMax = new Vector2(0, 1);
        rt.Pivot = new Vector2(0, 1);
        rt.SizeDelta = new Vector2(width, height);
        rt.AnchoredPosition = new Vector2(x, -y);
        return rt;
    }

    /// <summary>A child that fills its parent, less the given margins.</summary>
    public static RectTransform Fill(Scene scene, string name, Transform parent, float margin = 0)
    {
        var rt = new RectTransform();
        scene.CreateObject(name, parent, rt);
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.Stretch(margin, margin, margin, margin);
        return rt;
    }

    public static Image AddImage(RectTransform rt, Color color, Sprite? sprite = null)
    {
        var image = rt.GameObject.AddComponent<Image>();
        image.Color = color;
        image.Sprite = sprite;
        return image;
    }

    public static Text AddText(RectTransform rt, string value, float size, Color color, TextAnchor alignment = TextAnchor.UpperLeft, bool bold = false)
    {
        var text = rt.GameObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = alignment;
        text.Bold = bold;
        text.RaycastTarget = false;
        return text;
    }
}
