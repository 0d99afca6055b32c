namespace Tavlo.Engine.Logging;

/// <summary>
/// A line that its caller would write every frame while a state lasts: it is written when the state
/// begins, and once more with the number of frames when it ends, so the log keeps the change of
/// state without a copy per frame.
/// </summary>
public sealed class RepeatedLine(LogLevel level, string message)
{
    private int _count;

    public string Message => message;

    /// <summary>This frame is in the state: the first frame of a run writes the line.</summary>
    public void Write(Log log)
    {
        if (_count++ == 0)
            log.Write(level, message);
    }

    /// <summary>The state is over: a run of more than one frame writes the line again with its length.</summary>
    public void End(Log log)
    {
        if (_count > 1)
            log.Write(level, $"{message} ({_count} frames in a row)");
        _count = 0;
    }
}
