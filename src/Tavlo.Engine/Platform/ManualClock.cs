namespace Tavlo.Engine.Platform;

/// <summary>A clock that only moves when told to. Thread-safe.</summary>
public sealed class ManualClock : IClock
{
    private readonly Lock _lock = new();
    private DateTime _now;

    public ManualClock(DateTime start) => _now = start;

    public DateTime Now
    {
        get { lock (_lock) return _now; }
        set { lock (_lock) _now = value; }
    }

    public void Advance(TimeSpan by)
    {
        lock (_lock) _now += by;
    }
}
