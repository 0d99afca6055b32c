namespace Tavlo.Engine.Typography;

/// <summary>A laid-out line: its characters [FirstChar, FirstChar + CharCount), its box and baseline (reference pixels from the box's top-left).</summary>
public readonly record struct TextLayoutLine(int FirstChar, int CharCount, float X, float Y, float Width, float Height, float Baseline);
