namespace Tavlo.Engine.UI;

/// <summary>Insets of a layout group's children from its edges, in canvas units.</summary>
public readonly record struct UiPadding(float Left, float Right, float Top, float Bottom)
{
    public static UiPadding All(float value) => new(value, value, value, value);
}
