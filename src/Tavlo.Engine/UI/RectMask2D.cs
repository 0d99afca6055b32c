using Tavlo.Engine.Objects;

namespace Tavlo.Engine.UI;

/// <summary>Clips the drawing and the presses of everything below it to its rectangle (scroll view viewports).</summary>
public sealed class RectMask2D : Behaviour
{
}
