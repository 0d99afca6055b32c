using System.Collections;
using Tavlo.Engine.Logging;
using Tavlo.Engine.Objects;
using Tavlo.Engine.Timing;

namespace Tavlo.Engine.Tasks;

/// <summary>
/// Runs the tasks of one engine. The frame loop resumes waiting tasks once in the task phase
/// (after <c>Update</c>) and once more in the end-of-frame phase for <see cref="Wait.EndOfFrame"/>.
/// </summary>
public sealed class TaskRunner
{
    private readonly FrameTime _time;
    private readonly Log _log;
    private readonly List<RunningTask> _tasks = [];
    private readonly List<RunningTask> _snapshot = [];
    // Tasks by their owner's object, so that stopping one object's tasks does not scan every task.
    private readonly Dictionary<GameObject, List<RunningTask>> _byObject = [];
    private bool _endOfFramePhase;

    internal TaskRunner(FrameTime time, Log log)
    {
        _time = time;
        _log = log;
    }

    public int RunningCount => _tasks.Count(static t => t.Handle.IsRunning);

    internal TaskHandle Start(Behaviour owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var task = new RunningTask(new TaskHandle(this, owner));
        task.Stack.Push(routine);
        if (!OwnerAlive(owner))
        {
            // Like starting work on a hidden object: nothing runs.
            _log.Warning($"Task not started: {owner.GameObject.Path} is inactive or destroyed");
            task.Handle.IsRunning = false;
            return task.Handle;
        }
        _tasks.Add(task);
        if (!_byObject.TryGetValue(owner.GameObject, out var ofObject))
            _byObject[owner.GameObject] = ofObject = [];
        ofObject.Add(task);
        Advance(task);
        return task.Handle;
    }

    // A stop costs only the owner's own tasks however many others run: stopped tasks leave the
    // list of all tasks in the next resume phase, but their routines are disposed at once.
    internal void Stop(TaskHandle handle)
    {
        handle.IsRunning = false;
        if (_byObject.TryGetValue(handle.Owner.GameObject, out var ofObject))
            DisposeStopped(ofObject);
    }

    internal void StopAll(Behaviour owner)
    {
        if (!_byObject.TryGetValue(owner.GameObject, out var ofObject))
            return;
        foreach (var task in ofObject)
        {
            if (task.Handle.Owner == owner)
                task.Handle.IsRunning = false;
        }
        DisposeStopped(ofObject);
    }

    internal void StopAllOf(GameObject gameObject)
    {
        if (!_byObject.Remove(gameObject, out var ofObject))
            return;
        foreach (var task in ofObject)
            task.Handle.IsRunning = false;
        DisposeStopped(ofObject);
    }

    /// <summary>The task phase: resumes every task whose wait is over (except end-of-frame waits).</summary>
    internal void ResumeFrame() => Resume(endOfFrame: false);

    internal void ResumeEndOfFrame()
    {
        _endOfFramePhase = true;
        try
        {
            Resume(endOfFrame: true);
        }
        finally
        {
            _endOfFramePhase = false;
        }
    }

    private void Resume(bool endOfFrame)
    {
        // Tasks started by a resumed step have already run their first step.
        _snapshot.AddRange(_tasks);
        foreach (var task in _snapshot)
        {
            if (!task.Handle.IsRunning)
                continue;
            if (!OwnerAlive(task.Handle.Owner))
            {
                task.Handle.IsRunning = false;
                continue;
            }
            bool ready;
            try
            {
                ready = IsReady(task, endOfFrame);
            }
            catch (Exception ex)
            {
                _log.Error($"The wait condition of a task on {Describe(task.Handle)} failed; the task is stopped", ex);
                task.Handle.IsRunning = false;
                continue;
            }
            if (ready)
                Advance(task);
        }
        _snapshot.Clear();
        RemoveStopped();
    }

    /// <summary>Drops the stopped tasks and disposes their routines, so that their <c>finally</c> blocks run.</summary>
    private void RemoveStopped()
    {
        // Most frames stop nothing: then nothing is collected (and no garbage made).
        if (!_tasks.Exists(static t => !t.Handle.IsRunning))
            return;
        // Collected first: a finally block may start or stop tasks.
        var stopped = _tasks.FindAll(static t => !t.Handle.IsRunning);
        _tasks.RemoveAll(Forget);
        foreach (var task in stopped)
            Dispose(task);
    }

    private void DisposeStopped(List<RunningTask> tasks)
    {
        // Collected first: a finally block may start or stop tasks.
        foreach (var task in tasks.FindAll(static t => !t.Handle.IsRunning))
            Dispose(task);
    }

    private bool Forget(RunningTask task)
    {
        if (task.Handle.IsRunning)
            return false;
        var gameObject = task.Handle.Owner.GameObject;
        if (_byObject.TryGetValue(gameObject, out var ofObject))
        {
            ofObject.Remove(task);
            if (ofObject.Count == 0)
                _byObject.Remove(gameObject);
        }
        return true;
    }

    private void Dispose(RunningTask task)
    {
        // A task stopped from its own step is disposed by Advance once that step returns.
        if (task.Advancing)
            return;
        while (task.Stack.TryPop(out var routine))
        {
            try
            {
                (routine as IDisposable)?.Dispose();
            }
            catch (Exception ex)
            {
                _log.Error($"Cleaning up a task on {Describe(task.Handle)} failed", ex);
            }
        }
    }

    private bool IsReady(RunningTask task, bool endOfFrame)
    {
        if (task.Waiting is Wait.EndOfFrameWait)
            return endOfFrame && task.YieldFrame <= _time.FrameCount && !task.YieldedInEndOfFrame(_time.FrameCount);
        if (endOfFrame || task.YieldFrame >= _time.FrameCount)
            return false;
        return task.Waiting switch
        {
            null => true,
            Wait.SecondsWait s => (s.Scaled ? _time.Time : _time.UnscaledTime) >= task.WakeTime,
            Wait.ConditionWait c => c.IsSatisfied(),
            TaskHandle other => !other.IsRunning,
            _ => true,
        };
    }

    private void Advance(RunningTask task)
    {
        var handle = task.Handle;
        task.Advancing = true;
        try
        {
            while (handle.IsRunning && task.Stack.Count > 0)
            {
                var current = task.Stack.Peek();
                if (!current.MoveNext())
                {
                    task.Stack.Pop();
                    continue;
                }
                var yielded = current.Current;
                if (yielded is IEnumerator nested)
                {
                    task.Stack.Push(nested);
                    continue;
                }
                SetWait(task, yielded);
                if (handle.IsRunning)
                    return;
            }
        }
        catch (Exception ex)
        {
            _log.Error($"Task on {Describe(handle)} failed", ex);
        }
        finally
        {
            task.Advancing = false;
        }
        handle.IsRunning = false;
        Dispose(task);
    }

    private void SetWait(RunningTask task, object? yielded)
    {
        task.YieldFrame = _time.FrameCount;
        task.YieldedDuringEndOfFrame = _endOfFramePhase;
        switch (yielded)
        {
            case null:
            case Wait.EndOfFrameWait:
            case Wait.ConditionWait:
            case TaskHandle:
                task.Waiting = yielded;
                return;
            case Wait.SecondsWait s:
                task.Waiting = s;
                task.WakeTime = (s.Scaled ? _time.Time : _time.UnscaledTime) + s.Duration;
                return;
            default:
                _log.Error($"Task on {Describe(task.Handle)} yielded an unsupported value of type {yielded.GetType().Name}; the task is stopped");
                task.Handle.IsRunning = false;
                return;
        }
    }

    private static string Describe(TaskHandle handle) => $"{handle.Owner.GameObject.Path} [{handle.Owner.GetType().Name}]";

    private static bool OwnerAlive(Behaviour owner)
        => !owner.IsDestroyed && !owner.GameObject.IsDestroyed && owner.GameObject.ActiveInHierarchy;

    private sealed class RunningTask(TaskHandle handle)
    {
        public TaskHandle Handle { get; } = handle;

        public Stack<IEnumerator> Stack { get; } = new();

        /// <summary>True while one of its routines is being stepped.</summary>
        public bool Advancing { get; set; }

        public object? Waiting { get; set; }

        public double WakeTime { get; set; }

        public long YieldFrame { get; set; }

        public bool YieldedDuringEndOfFrame { get; set; }

        public bool YieldedInEndOfFrame(long frame) => YieldedDuringEndOfFrame && YieldFrame == frame;
    }
}
