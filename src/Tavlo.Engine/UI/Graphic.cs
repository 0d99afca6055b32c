using Tavlo.Engine.Graphics;
using Tavlo.Engine.Objects;

namespace Tavlo.Engine.UI;

/// <summary>Something an interface object draws in its rectangle; a raycast target takes presses (and blocks what is under it).</summary>
public abstract class Graphic : Behaviour
{
    public Color Color { get; set; } = Color.White;

    public bool RaycastTarget { get; set; } = true;

    /// <summary>The tint of a button's transition, multiplied with <see cref="Color"/>.</summary>
    public Color Tint { get; set; } = Color.White;

    public RectTransform RectTransform => Transform as RectTransform
        ?? throw new InvalidOperationException($"{GameObject.Path} holds a {GetType().Name} but was not created with a RectTransform");

    public Canvas? Canvas => GameObject.GetComponentInParent<Canvas>();

    /// <summary>The colour this graphic draws with: its colour times its tint.</summary>
    public Color DrawColor => Color * Tint;

    /// <summary>Adds this graphic's quads.</summary>
    protected internal abstract void Populate(UiMesh mesh);

    /// <summary>Whether a screen point hits this graphic (its rectangle by default).</summary>
    public virtual bool HitTest(System.Numerics.Vector2 screen) => Transform is RectTransform rt && rt.ContainsScreenPoint(screen);
}
