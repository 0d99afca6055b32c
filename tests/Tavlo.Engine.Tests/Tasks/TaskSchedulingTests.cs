/*
 * Checks when the engine resumes a task after the value it yields, and how a task ends when it is
 * stopped, fails or loses its object. Tests add a Starter to an object in a HeadlessHost and step
 * the host; the first Update starts the routine and keeps its handle. Yielding calls back into
 * Starter.Resumed, which records the frame and phase the asserts compare with expected numbers.
 * The ending tests use routines whose finally blocks write to a shared list, so the list shows
 * which blocks ran and in what order.
 */
using System.Collections;
using Tavlo.Engine.Hosting;
using Tavlo.Engine.Logging;
using Tavlo.Engine.Objects;
using Tavlo.Engine.Tasks;

namespace Tavlo.Engine.Tests.Tasks;

public sealed class TaskSchedulingTests
{
    /// <summary>
    /// Quarters add up exactly in float, so a wait of 0.5 s ends on a whole frame with no rounding
    /// drift.
    /// </summary>
    private const float Step = 0.25f;
    private const int NotResumed = -1;

    /// <summary>Starts its task in its first Update; notes the frame and phase of the resumption.</summary>
    private sealed class Starter : Behaviour
    {
        public required Func<Starter, IEnumerator> Routine { get; init; }

        public long ResumedFrame { get; set; } = NotResumed;

        public bool ResumedAfterDraw { get; set; }

        public TaskHandle? Handle { get; private set; }

        /// <summary>
        /// LateUpdate sets this and the test clears it before each step. A task resumed before this
        /// frame's LateUpdate sees false, one resumed after it sees true.
        /// </summary>
        public bool InEndPhase { get; set; }

        protected internal override void Update()
        {
            // The null check keeps this to one task per component, so a reactivated object doesn't
            // begin a second run that would hide the end of the first.
            Handle ??= StartTask(Routine(this));
        }

        protected internal override void LateUpdate() => InEndPhase = true;

        public void Resumed()
        {
            ResumedFrame = Engine.Time.FrameCount;
            ResumedAfterDraw = InEndPhase;
        }
    }

    /// <summary>
    /// The yielded value is built inside the routine's own step, not when the test is set up, so a
    /// function that starts another task does so during frame 1.
    /// </summary>
    private static IEnumerator Yielding(Starter s, Func<Starter, object?> yielded)
    {
        yield return yielded(s);
        s.Resumed();
    }

    private static IEnumerator NestedOnce()
    {
        yield return null;
    }

    private static IEnumerator Waiting(float seconds)
    {
        yield return Wait.Seconds(seconds);
    }

    private static readonly Dictionary<string, Func<Starter, object?>> Yields = new()
    {
        ["null"] = _ => null,
        ["seconds 0.5"] = _ => Wait.Seconds(0.5f),
        ["realtime 0.5"] = _ => Wait.SecondsRealtime(0.5f),
        ["until frame 4"] = s => Wait.Until(() => s.Engine.Time.FrameCount >= 4),
        ["while before frame 4"] = s => Wait.While(() => s.Engine.Time.FrameCount < 4),
        ["end of frame"] = _ => Wait.EndOfFrame,
        ["nested task"] = _ => NestedOnce(),
        ["another task's handle"] = s => s.StartTask(Waiting(0.5f)),
    };

    // Step 0.25 s; the task yields in the Update of frame 1.
    [Theory]
    [InlineData("null", 1f, 2)]
    [InlineData("null", 0f, 2)]
    [InlineData("seconds 0.5", 1f, 3)]
    [InlineData("seconds 0.5", 0.5f, 5)]
    [InlineData("seconds 0.5", 0f, NotResumed)]
    [InlineData("realtime 0.5", 0.5f, 3)]
    [InlineData("realtime 0.5", 0f, 3)]
    [InlineData("until frame 4", 0f, 4)]
    [InlineData("while before frame 4", 0.5f, 4)]
    [InlineData("end of frame", 1f, 1)]
    [InlineData("end of frame", 0f, 1)]
    [InlineData("nested task", 0.5f, 2)]
    [InlineData("another task's handle", 1f, 4)]
    [InlineData("another task's handle", 0.5f, 6)]
    [InlineData("another task's handle", 0f, NotResumed)]
    public void ATaskResumesOnTheFrameItsWaitIsOver(string yield, float timeScale, int expectedFrame)
    {
        using var host = new HeadlessHost(Step);
        host.Engine.Time.TimeScale = timeScale;
        var starter = host.Engine.CreateObject("T").AddComponent(new Starter { Routine = s => Yielding(s, Yields[yield]) });

        for (int frame = 1; frame <= 12; frame++)
        {
            starter.InEndPhase = false;
            host.Step();
        }

        // At scale 1 a 0.5 s wait needs two frames after frame 1, giving 3; at 0.5 a frame adds
        // 0.125 s, so four are needed, giving 5. Waiting on another task's handle costs one frame
        // more, 4 and 6, whereas a nested routine hands back control in the frame it finishes, 2.
        Assert.Equal(expectedFrame, starter.ResumedFrame);
        Assert.Equal(yield == "end of frame", starter.ResumedAfterDraw);
        // A wait frozen by time scale 0 is still pending, so its task must count as running rather
        // than ended.
        Assert.Equal(expectedFrame != NotResumed, !starter.Handle!.IsRunning);
        Assert.DoesNotContain(host.LogSink.Entries, e => e.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ATaskEndsWithItsObject(bool destroy)
    {
        using var host = new HeadlessHost(Step);
        var go = host.Engine.CreateObject("T");
        var starter = go.AddComponent(new Starter { Routine = s => Yielding(s, _ => Wait.Seconds(1f)) });
        host.Step();
        if (destroy)
            go.Destroy();
        else
            go.SetActive(false);
        host.Step();
        // Reactivation must not revive the task: the eight frames after it cover 2 s, more than
        // the 1 s wait. The call is also made on the destroyed object.
        go.SetActive(true);
        host.Step(8);

        Assert.False(starter.Handle!.IsRunning);
        Assert.Equal(NotResumed, starter.ResumedFrame);
        Assert.Equal(0, host.Engine.Tasks.RunningCount);
    }

    [Fact]
    public void FailuresStopOnlyTheirOwnTaskAndAreLogged()
    {
        using var host = new HeadlessHost(Step);
        // A boxed int is not a supported yield, so this task fails on the value itself; Throwing
        // fails when it is resumed after a valid yield.
        var unknown = host.Engine.CreateObject("Odd").AddComponent(new Starter { Routine = s => Yielding(s, _ => 42) });
        var throwing = host.Engine.CreateObject("Bad").AddComponent(new Starter { Routine = Throwing });
        var badCondition = host.Engine.CreateObject("Cond").AddComponent(new Starter
        {
            Routine = s => Yielding(s, _ => Wait.Until(() => throw new InvalidOperationException("no"))),
        });
        var fine = host.Engine.CreateObject("Fine").AddComponent(new Starter { Routine = s => Yielding(s, _ => null) });

        host.Step(3);

        Assert.All(new[] { unknown, throwing, badCondition }, s => Assert.False(s.Handle!.IsRunning));
        Assert.All(new[] { unknown, throwing, badCondition }, s => Assert.Equal(NotResumed, s.ResumedFrame));
        Assert.Equal(2, fine.ResumedFrame);
        Assert.True(host.LogSink.Contains(LogLevel.Error, "Task on Odd [Starter] yielded an unsupported value of type Int32"));
        Assert.True(host.LogSink.Contains(LogLevel.Error, "Task on Bad [Starter] failed"));
        Assert.True(host.LogSink.Contains(LogLevel.Error, "The wait condition of a task on Cond [Starter] failed"));
    }

    [Fact]
    public void StoppingOneOrAllTasks()
    {
        using var host = new HeadlessHost(Step);
        var starter = host.Engine.CreateObject("T").AddComponent(new Starter { Routine = s => Yielding(s, _ => Wait.Seconds(0.5f)) });
        host.Step();
        var second = starter.StartTask(Forever());
        var third = starter.StartTask(Forever());
        starter.StopTask(second);
        Assert.False(second.IsRunning);
        Assert.True(third.IsRunning);

        starter.StopAllTasks();
        host.Step(4);

        Assert.False(third.IsRunning);
        Assert.Equal(NotResumed, starter.ResumedFrame);
    }

    /// <summary>
    /// Yields the inner routine first, if there is one, then waits. The default 10 s outlasts the
    /// five frames (1.25 s) of the test, so with it the name gets recorded through an early end,
    /// not through the wait running out.
    /// </summary>
    private static IEnumerator Guarded(List<string> ran, string name, IEnumerator? inner = null, float seconds = 10f)
    {
        try
        {
            if (inner is not null)
                yield return inner;
            yield return Wait.Seconds(seconds);
        }
        finally
        {
            ran.Add(name);
        }
    }

    private static IEnumerator FailingGuarded(List<string> ran)
    {
        try
        {
            yield return null;
            throw new InvalidOperationException("task failed");
        }
        finally
        {
            ran.Add("inner");
        }
    }

    private static IEnumerator StoppingItself(Starter s, List<string> ran)
    {
        try
        {
            // This yield moves the stop to a later step, when Update has already stored the
            // handle.
            yield return null;
            s.StopTask(s.Handle!);
            // StopTask returns to the running routine, which goes on to this yield; the task must
            // end here and run the finally block without advancing to the next line.
            yield return null;
            ran.Add("after the stop");
        }
        finally
        {
            ran.Add("self");
        }
    }

    /// <summary>
    /// Routine builds the task, End is called after frame 1, and Ran is the expected order of the
    /// finally blocks, innermost first. Endings that come from the routine itself have an empty
    /// End.
    /// </summary>
    private static readonly Dictionary<string, (Func<Starter, List<string>, IEnumerator> Routine, Action<Starter> End, string Ran)> Endings = new()
    {
        ["stopped by its handle"] = ((_, ran) => Guarded(ran, "outer", Guarded(ran, "inner")), s => s.StopTask(s.Handle!), "inner outer"),
        ["all tasks of its behaviour stopped"] = ((_, ran) => Guarded(ran, "outer", Guarded(ran, "inner")), s => s.StopAllTasks(), "inner outer"),
        ["its object destroyed"] = ((_, ran) => Guarded(ran, "outer", Guarded(ran, "inner")), s => s.GameObject.Destroy(), "inner outer"),
        ["its object deactivated"] = ((_, ran) => Guarded(ran, "outer", Guarded(ran, "inner")), s => s.GameObject.SetActive(false), "inner outer"),
        ["its nested routine failed"] = ((_, ran) => Guarded(ran, "outer", FailingGuarded(ran)), _ => { }, "inner outer"),
        ["stopped from its own step"] = (StoppingItself, _ => { }, "self"),
        ["ended by itself"] = ((_, ran) => Guarded(ran, "outer", Guarded(ran, "inner", seconds: 0.25f), seconds: 0.25f), _ => { }, "inner outer"),
    };

    public static TheoryData<string> EndingNames => [.. Endings.Keys];

    [Theory]
    [MemberData(nameof(EndingNames))]
    public void AnEndedTaskRunsTheFinallyBlocksOfItsRoutinesOnce(string ending)
    {
        var (routine, end, expected) = Endings[ending];
        using var host = new HeadlessHost(Step);
        var ran = new List<string>();
        var starter = host.Engine.CreateObject("T").AddComponent(new Starter { Routine = s => routine(s, ran) });
        host.Step();
        end(starter);
        host.Step(4);

        Assert.Equal(expected, string.Join(' ', ran));
        Assert.False(starter.Handle!.IsRunning);
        Assert.Equal(0, host.Engine.Tasks.RunningCount);
    }

    [Fact]
    public void DisablingTheBehaviourLeavesItsTasksRunning()
    {
        using var host = new HeadlessHost(Step);
        var starter = host.Engine.CreateObject("T").AddComponent(new Starter { Routine = s => Yielding(s, _ => Wait.Seconds(0.5f)) });
        host.Step();
        starter.Enabled = false;
        // The wait ends in frame 3 as if the behaviour were enabled, unlike with a deactivated
        // object, where the task is ended.
        host.Step(3);
        Assert.Equal(3, starter.ResumedFrame);
    }

    private static IEnumerator Throwing(Starter s)
    {
        yield return null;
        throw new InvalidOperationException("task failed");
    }

    private static IEnumerator Forever()
    {
        while (true)
            yield return null;
    }
}
