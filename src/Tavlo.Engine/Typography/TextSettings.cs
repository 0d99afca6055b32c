using System.Numerics;

namespace Tavlo.Engine.Typography;

/// <summary>
/// How a text is laid out: the face, the size in reference pixels, the box (reference pixels), and
/// <see cref="PixelScale"/> (device pixels per reference pixel) so metrics match the glyphs drawn.
/// </summary>
public readonly record struct TextSettings(FontFace Face, float FontSize, Vector2 BoxSize)
{
    public TextAnchor Alignment { get; init; } = TextAnchor.UpperLeft;

    /// <summary>A multiple of the face's line height.</summary>
    public float LineSpacing { get; init; } = 1f;

    public HorizontalWrapMode HorizontalOverflow { get; init; } = HorizontalWrapMode.Wrap;

    public VerticalWrapMode VerticalOverflow { get; init; } = VerticalWrapMode.Truncate;

    public float PixelScale { get; init; } = 1f;

    /// <summary>Shrinks the size (down to <see cref="MinSize"/>, from at most <see cref="MaxSize"/>) until the text fits the box.</summary>
    public bool BestFit { get; init; }

    public float MinSize { get; init; } = 10f;

    public float MaxSize { get; init; } = 40f;
}
