namespace Tavlo.Engine.Typography;

public enum HorizontalWrapMode
{
    /// <summary>Lines break to fit the width.</summary>
    Wrap,
    /// <summary>Lines break only at "\n" and may run past the width.</summary>
    Overflow,
}
