using System.Numerics;
using Tavlo.Engine.Graphics;
using Tavlo.Engine.Objects;

namespace Tavlo.Engine.UI;

/// <summary>Draws the graphic on its object four more times, shifted by ±distance, in the effect colour, beneath it.</summary>
public sealed class Outline : Behaviour
{
    public Color EffectColor { get; set; } = new(0, 0, 0, 0.5f);

    /// <summary>In canvas units; y up.</summary>
    public Vector2 EffectDistance { get; set; } = new(2, -2);

    /// <summary>Multiply the effect's alpha by the graphic's.</summary>
    public bool UseGraphicAlpha { get; set; } = true;
}
