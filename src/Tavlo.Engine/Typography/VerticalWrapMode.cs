namespace Tavlo.Engine.Typography;

public enum VerticalWrapMode
{
    /// <summary>Lines that do not fit the height entirely are not shown.</summary>
    Truncate,
    /// <summary>All lines are shown, past the bottom if need be.</summary>
    Overflow,
}
