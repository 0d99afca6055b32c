namespace Tavlo.Engine.Rendering;

/// <summary>How a material draws.</summary>
public enum ShaderKind
{
    /// <summary>Texture × colour, opaque (alpha ignored), writes depth.</summary>
    UnlitTexture,
    /// <summary>Colour only, opaque, writes depth.</summary>
    UnlitColor,
    /// <summary>Texture × colour blended by alpha, drawn after the opaque ones, back to front, without writing depth.</summary>
    UnlitTransparent,
}
