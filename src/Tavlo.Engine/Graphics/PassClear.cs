namespace Tavlo.Engine.Graphics;

/// <summary>What a camera pass clears in its viewport before it draws.</summary>
public enum PassClear
{
    /// <summary>Colour and depth: the pass starts from its clear colour.</summary>
    ColorAndDepth,
    /// <summary>Depth only: the pass draws over what is already there.</summary>
    Depth,
    /// <summary>Nothing; the depth buffer still starts empty, as nothing earlier wrote it for this pass.</summary>
    None,
}
