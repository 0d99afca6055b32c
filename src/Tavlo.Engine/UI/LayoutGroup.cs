using System.Numerics;
using Tavlo.Engine.Objects;
using Tavlo.Engine.Typography;

namespace Tavlo.Engine.UI;

/// <summary>
/// Places the shown children of its object (those without <see cref="LayoutElement.IgnoreLayout"/>)
/// from the top down. Layouts run before every draw and every raycast, children before parents, so
/// a list can grow with its rows.
/// </summary>
public abstract class LayoutGroup : Behaviour
{
    public UiPadding Padding { get; set; }

    /// <summary>Where the children sit when they do not fill the width: left, centre or right (the vertical part is ignored).</summary>
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Sets this object's height to what the children take (for scroll view contents).</summary>
    public bool FitHeightToContent { get; set; }

    public RectTransform RectTransform => Transform as RectTransform
        ?? throw new InvalidOperationException($"{GameObject.Path} holds a layout group but was not created with a RectTransform");

    /// <summary>Places the children now (also done before each draw).</summary>
    public abstract void ApplyLayout();

    internal static void RunLayouts(Transform root)
    {
        if (!root.GameObject.ActiveSelf)
            return;
        for (int i = 0, n = root.Children.Count; i < n; i++)
            RunLayouts(root.Children[i]);
        for (int ci = 0, cn = root.GameObject.Components.Count; ci < cn; ci++)
        {
            var c = root.GameObject.Components[ci];
            if (c is LayoutGroup { IsActiveAndEnabled: true } group && root is RectTransform)
                group.ApplyLayout();
        }
    }

    protected List<RectTransform> LayoutChildren()
    {
        var list = new List<RectTransform>();
        foreach (var child in Transform.ChildList)
        {
            if (child is RectTransform rt && child.GameObject.ActiveSelf
                && child.GameObject.GetComponent<LayoutElement>() is not { IsActiveAndEnabled: true, IgnoreLayout: true })
                list.Add(rt);
        }
        return list;
    }

    protected float AlignX(float innerWidth, float width) => ((int)ChildAlignment % 3) switch
    {
        1 => (innerWidth - width) / 2,
        2 => innerWidth - width,
        _ => 0,
    };

    /// <summary>Puts a child's top-left corner at (x, y) below this object's top-left corner, with the given size.</summary>
    protected static void Place(RectTransform child, float x, float y, float width, float height)
    {
        var topLeft = new Vector2(0, 1);
        if (child.AnchorMin != topLeft)
            child.AnchorMin = topLeft;
        if (child.AnchorMax != topLeft)
            child.AnchorMax = topLeft;
        var size = new Vector2(width, height);
        if (child.SizeDelta != size)
            child.SizeDelta = size;
        var position = new Vector2(x + child.Pivot.X * width, -(y + (1 - child.Pivot.Y) * height));
        if (child.AnchoredPosition != position)
            child.AnchoredPosition = position;
    }

    protected void FitHeight(float total)
    {
        if (FitHeightToContent && MathF.Abs(RectTransform.Height - total) > 0.001f)
            RectTransform.SetSize(RectTransform.Width, total);
    }
}
