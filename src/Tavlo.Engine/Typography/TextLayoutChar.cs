namespace Tavlo.Engine.Typography;

/// <summary>
/// One character (a whole code point) as laid out: its UTF-16 index and length in the source text,
/// its pen position and advance (reference pixels from the box's left edge) and its line.
/// </summary>
public readonly record struct TextLayoutChar(int Index, int Length, float X, float Advance, int Line);
