using Tavlo.Engine.Objects;

namespace Tavlo.Engine.Tasks;

/// <summary>A running task. Stopping it (or its owner's object going away) ends it without running further steps.</summary>
public sealed class TaskHandle
{
    private readonly TaskRunner _scheduler;

    internal TaskHandle(TaskRunner scheduler, Behaviour owner)
    {
        _scheduler = scheduler;
        Owner = owner;
    }

    public Behaviour Owner { get; }

    public bool IsRunning { get; internal set; } = true;

    public void Stop()
    {
        if (IsRunning)
            _scheduler.Stop(this);
    }
}
