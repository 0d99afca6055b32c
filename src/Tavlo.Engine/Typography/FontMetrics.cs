namespace Tavlo.Engine.Typography;

/// <summary>Vertical metrics of a face at one pixel size (descent is negative, below the baseline).</summary>
public readonly record struct FontMetrics(int Ascent, int Descent, int LineHeight);
