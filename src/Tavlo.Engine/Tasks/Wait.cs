namespace Tavlo.Engine.Tasks;

/// <summary>
/// What a task may yield. Besides these, a task may yield <c>null</c> (resume next frame), another
/// <see cref="System.Collections.IEnumerator"/> (run it as a nested task, resume when it ends) or a
/// <see cref="TaskHandle"/> (resume when that task ends). Anything else stops the task with an error.
/// A task never resumes in the frame in which it yielded, except for <see cref="EndOfFrame"/>.
/// </summary>
public abstract class Wait
{
    private protected Wait()
    {
    }

    /// <summary>Resumes after the end-of-frame phase of this frame, after drawing.</summary>
    public static Wait EndOfFrame { get; } = new EndOfFrameWait();

    /// <summary>Waits this many seconds of scaled game time (frozen while the time scale is 0).</summary>
    public static Wait Seconds(float seconds) => new SecondsWait(seconds, scaled: true);

    /// <summary>Waits this many seconds of unscaled time.</summary>
    public static Wait SecondsRealtime(float seconds) => new SecondsWait(seconds, scaled: false);

    /// <summary>Checked once per frame in the task phase; resumes in the first frame it holds.</summary>
    public static Wait Until(Func<bool> condition) => new ConditionWait(condition, expected: true);

    public static Wait While(Func<bool> condition) => new ConditionWait(condition, expected: false);

    internal sealed class EndOfFrameWait : Wait;

    internal sealed class SecondsWait(float seconds, bool scaled) : Wait
    {
        public float Duration { get; } = seconds;

        public bool Scaled { get; } = scaled;
    }

    internal sealed class ConditionWait(Func<bool> condition, bool expected) : Wait
    {
        public bool IsSatisfied() => condition() == expected;
    }
}
