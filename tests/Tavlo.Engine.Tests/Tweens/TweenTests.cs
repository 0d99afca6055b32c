/*
 * Checks how tweens advance, end and fail when a headless engine is stepped by hand. Tests create
 * an owner object, start tweens on it, step frames and compare the values written with those
 * worked out from the easing curve. Stepping the engine drives the setters, while Complete writes
 * the target without a frame. Waiter joins tweens to tasks: its routine yields the tween's wait
 * and records the frame in which it goes on.
 */
using System.Collections;
using System.Numerics;
using Tavlo.Engine.Graphics;
using Tavlo.Engine.Hosting;
using Tavlo.Engine.Logging;
using Tavlo.Engine.Objects;
using Tavlo.Engine.Tweens;

namespace Tavlo.Engine.Tests.Tweens;

public sealed class TweenTests
{
    [Fact]
    public void UnevenFramesEndExactlyOnTheTargetAndCompleteOnce()
    {
        using var host = new HeadlessHost();
        var t = host.Engine.CreateObject("Mover").Transform;
        t.Position = new Vector3(0.1f, 0.2f, 0.3f);
        var target = new Vector3(3.3f, -7.1f, 0.7f);
        int completions = 0;
        var steps = new List<float>();
        // OnStep receives the eased progress, not the elapsed share: OutBack takes it above 1
        // before it settles at exactly 1.
        var tween = t.MoveTo(target, 0.7f).WithEase(Ease.OutBack).OnStep(steps.Add).OnComplete(() => completions++);

        // One round of these frames is 0.2438 s, so the 0.7 s end falls inside a frame of the
        // third round and the tween must land on the target, not beyond it. The cap of 200 ends
        // the loop if the tween doesn't.
        float[] frames = [0.013f, 0.021f, 0.0337f, 0.05f, 0.009f, 0.1f, 0.0171f];
        for (int i = 0; tween.IsRunning && i < 200; i++)
            host.Engine.Step(frames[i % frames.Length]);
        host.Engine.Step(0.1f);

        Assert.Equal(target, t.Position);
        Assert.True(tween.IsCompleted);
        Assert.Equal(1, completions);
        Assert.Equal(1f, steps[^1]);
        Assert.Contains(steps, s => s > 1f);
    }

    [Fact]
    public void TheDefaultsAreOneSecondOfOutExpoStartingTheFrameAfterCreation()
    {
        using var host = new HeadlessHost(0.25f);
        var values = new List<float>();
        var owner = host.Engine.CreateObject("Ramp");
        var tween = Tween.Value(owner, 10f, 20f, 1f, values.Add);
        Assert.Equal(Ease.OutExpo, tween.Ease);

        host.Step(5);

        // Five frames give four values: the first frame already writes the 0.25 s point, the
        // fourth writes the target and the fifth writes nothing.
        Assert.Equal([10f + 10f * Easing.Evaluate(Ease.OutExpo, 0.25f), 10f + 10f * Easing.Evaluate(Ease.OutExpo, 0.5f),
            10f + 10f * Easing.Evaluate(Ease.OutExpo, 0.75f), 20f], values);
    }

    [Fact]
    public void TheDelayPassesFirstAndTheStartValueIsReadWhenItEnds()
    {
        using var host = new HeadlessHost(0.25f);
        var t = host.Engine.CreateObject("Mover").Transform;
        var tween = t.MoveLocalTo(new Vector3(10, 0, 0), 1f).WithEase(Ease.Linear).WithDelay(0.5f);
        host.Step(1);
        // Moved while the delay is running. Frame 2 ends the delay with 2 as the start, so two
        // frames later, at half of 1 s, x is 2 + 0.5 * 8 = 6; a start read at creation would give
        // 5.
        t.LocalPosition = new Vector3(2, 0, 0);
        host.Step(1);
        Assert.Equal(new Vector3(2, 0, 0), t.LocalPosition);
        host.Step(2);
        Assert.Equal(new Vector3(6, 0, 0), t.LocalPosition);
        host.Step(2);
        Assert.Equal(new Vector3(10, 0, 0), t.LocalPosition);
        Assert.True(tween.IsCompleted);
    }

    [Fact]
    public void DestroyingTheOwnerOrKillingStopsTweensWithoutCompleting()
    {
        using var host = new HeadlessHost(0.25f);
        var doomed = host.Engine.CreateObject("Doomed");
        var child = host.Engine.CreateObject("Child", doomed.Transform);
        var killed = host.Engine.CreateObject("Killed");
        var completed = new List<string>();
        var childTween = child.Transform.ScaleTo(3f).OnComplete(() => completed.Add("child"));
        var doomedTween = Tween.To(doomed, () => 0f, _ => { }, 1f).OnComplete(() => completed.Add("doomed"));
        var killedTweens = new[] { killed.Transform.MoveTo(Vector3.One), killed.Transform.RotateTo(new Vector3(0, 90, 0)) };
        host.Step();
        // Taken one frame into the tween, so an equal value at the end shows that the scale stayed
        // where the destruction left it.
        var scaleWhenDestroyed = child.Transform.LocalScale;

        doomed.Destroy();
        Tween.KillAll(killed);
        host.Step(8);

        Assert.False(childTween.IsRunning || doomedTween.IsRunning || killedTweens.Any(k => k.IsRunning));
        Assert.False(childTween.IsCompleted);
        Assert.Empty(completed);
        Assert.Equal(scaleWhenDestroyed, child.Transform.LocalScale);
        Assert.Equal(0, host.Engine.Tweens.Count);
        // A destroyed owner gives a tween that isn't running instead of an exception.
        Assert.False(Tween.Value(doomed, 0, 1, 1, _ => { }).IsRunning);
    }

    [Fact]
    public void ScaledTweensFreezeAtTimeScaleZeroUnscaledOnesGoOnAndInactiveOwnersKeepRunning()
    {
        using var host = new HeadlessHost(0.25f);
        // With time scale 0 the scaled tween gains no time, while the unscaled one gains 0.25 s a
        // frame and finishes in the second of three.
        host.Engine.Time.TimeScale = 0f;
        var owner = host.Engine.CreateObject("Panel");
        owner.SetActive(false);
        float scaled = 0, unscaled = 0;
        var frozen = Tween.Value(owner, 0, 1, 0.5f, v => scaled = v);
        var running = Tween.Value(owner, 0, 1, 0.5f, v => unscaled = v).WithUnscaledTime();

        host.Step(3);

        Assert.True(frozen.IsRunning);
        Assert.Equal(0f, scaled);
        Assert.True(running.IsCompleted);
        Assert.Equal(1f, unscaled);
    }

    [Fact]
    public void ATaskCanWaitForATween()
    {
        using var host = new HeadlessHost(0.25f);
        var waiter = host.Engine.CreateObject("W").AddComponent<Waiter>();
        // The tween has to be set before the task starts, as Run dereferences it. It ends in frame
        // 2 and the task resumes in frame 3.
        waiter.Tween = waiter.Transform.RotateLocalTo(Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f), 0.5f);
        waiter.StartTask(waiter.Run());

        host.Step(4);

        Assert.Equal(3, waiter.ResumedFrame);
        Assert.Equal(Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f), waiter.Transform.LocalRotation);
    }

    [Fact]
    public void GenericTweensInterpolateKnownTypesAndRefuseUnknownOnes()
    {
        using var host = new HeadlessHost(0.25f);
        var owner = host.Engine.CreateObject("Tint");
        var colour = Color.White;
        Tween.To(owner, () => colour, c => colour = c, Color.Clear, 0.5f).WithEase(Ease.Linear);
        host.Step();
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), colour);
        host.Step();
        Assert.Equal(Color.Clear, colour);

        Assert.Throws<ArgumentException>(() => Tween.To(owner, () => "a", _ => { }, "b"));
        Assert.Throws<ArgumentOutOfRangeException>(() => Tween.Value(owner, 0, 1, -1f, _ => { }));
    }

    [Fact]
    public void AFailingTweenIsLoggedAndStoppedTheOthersGoOn()
    {
        using var host = new HeadlessHost(0.25f);
        var owner = host.Engine.CreateObject("Bad");
        int calls = 0;
        float good = 0;
        // The first throw ends this tween, so the setter runs once in three frames; the other
        // tween has the same owner and still finishes.
        var bad = Tween.Value(owner, 0, 1, 1f, _ => { calls++; throw new InvalidOperationException("setter"); });
        var fine = Tween.Value(owner, 0, 1, 0.5f, v => good = v);

        host.Step(3);

        Assert.Equal(1, calls);
        Assert.False(bad.IsRunning);
        Assert.True(fine.IsCompleted);
        Assert.Equal(1f, good);
        Assert.True(host.LogSink.Contains(LogLevel.Error, "Tween on Bad failed"));
    }

    [Fact]
    public void CompletingJumpsToTheTarget()
    {
        using var host = new HeadlessHost(0.25f);
        var t = host.Engine.CreateObject("M").Transform;
        bool done = false;
        var tween = t.MoveXTo(4f, 2f).WithDelay(1f).OnComplete(() => done = true);
        // Complete needs no frame: it skips the 1 s delay and the 2 s duration, writes the target
        // and calls OnComplete before it returns.
        tween.Complete();
        Assert.Equal(4f, t.Position.X);
        Assert.True(done && tween.IsCompleted);
    }

    private sealed class Waiter : Behaviour
    {
        public Tween? Tween { get; set; }

        public long ResumedFrame { get; private set; } = -1;

        public IEnumerator Run()
        {
            yield return Tween!.WaitForCompletion();
            ResumedFrame = Engine.Time.FrameCount;
        }
    }
}
