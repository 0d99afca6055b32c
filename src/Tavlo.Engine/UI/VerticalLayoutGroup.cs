using Tavlo.Engine.Objects;

namespace Tavlo.Engine.UI;

/// <summary>Stacks children from the top down: heights from their layout elements (or their own), widths filling the group.</summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    public float Spacing { get; set; }

    /// <summary>Children get the group's inner width (else their preferred or current width).</summary>
    public bool ChildControlWidth { get; set; } = true;

    /// <summary>Children without a preferred height that hold a text label get the label's height.</summary>
    public bool ChildControlHeight { get; set; }

    public override void ApplyLayout()
    {
        var children = LayoutChildren();
        float inner = RectTransform.Width - Padding.Left - Padding.Right;
        var widths = new float[children.Count];
        var heights = new float[children.Count];
        float total = Padding.Top + Padding.Bottom;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var element = child.GameObject.GetComponent<LayoutElement>();
            widths[i] = ChildControlWidth ? inner
                : element is { IsActiveAndEnabled: true, PreferredWidth: > 0 } ? element.PreferredWidth
                : child.Width;
            heights[i] = PreferredHeight(child, element, widths[i]);
            total += heights[i] + (i > 0 ? Spacing : 0);
        }
        FitHeight(total);
        float y = Padding.Top;
        for (int i = 0; i < children.Count; i++)
        {
            Place(children[i], Padding.Left + AlignX(inner, widths[i]), y, widths[i], heights[i]);
            y += heights[i] + Spacing;
        }
    }

    private float PreferredHeight(RectTransform child, LayoutElement? element, float width)
    {
        if (element is { IsActiveAndEnabled: true })
        {
            if (element.PreferredHeight > 0)
                return MathF.Max(element.PreferredHeight, element.MinHeight);
            if (element.MinHeight > 0 && child.Height < element.MinHeight)
                return element.MinHeight;
        }
        if (ChildControlHeight && child.GameObject.GetComponent<Text>() is { IsActiveAndEnabled: true } text)
        {
            if (MathF.Abs(child.Width - width) > 0.001f)
                child.SetSize(width, child.Height);
            return text.PreferredHeight;
        }
        return child.Height;
    }
}
