namespace Tavlo.Engine.UI;

public enum InputLineType
{
    /// <summary>One line; Enter ends editing and line breaks in pasted text are dropped.</summary>
    SingleLine,
    /// <summary>Enter starts a new line.</summary>
    MultiLine,
}
