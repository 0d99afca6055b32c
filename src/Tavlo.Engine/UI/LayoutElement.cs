using Tavlo.Engine.Objects;

namespace Tavlo.Engine.UI;

/// <summary>Sizes a child of a layout group asks for; negative means "not set".</summary>
public sealed class LayoutElement : Behaviour
{
    public float PreferredWidth { get; set; } = -1;

    public float PreferredHeight { get; set; } = -1;

    public float MinWidth { get; set; } = -1;

    public float MinHeight { get; set; } = -1;

    /// <summary>The layout group leaves this child where it is.</summary>
    public bool IgnoreLayout { get; set; }
}
