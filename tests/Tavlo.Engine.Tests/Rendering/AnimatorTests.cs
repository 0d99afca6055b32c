using System.Numerics;
using Tavlo.Engine.Objects;
using Tavlo.Engine.Rendering;

namespace Tavlo.Engine.Tests.Rendering;

public sealed class AnimatorTests : IDisposable
{
    private readonly WorldScene _world = new();

    public void Dispose() => _world.Dispose();

    private sealed class Recorder : Behaviour, IAnimationEventHandler
    {
        public List<string> Heard { get; } = [];

        public Action<string>? OnHeard { get; set; }

        public void OnAnimationEvent(string functionName)
        {
            Heard.Add(functionName);
            OnHeard?.Invoke(functionName);
        }
    }

    private (Animator Animator, Recorder Recorder, Transform Circle) Marker()
    {
        var go = _world.Engine.CreateObject("Marker");
        var circle = _world.Engine.CreateObject("Circle", go.Transform).Transform;
        var animator = go.AddComponent(new Animator());
        animator.AddState(new AnimationClip("start",
            [new AnimationTrack("Circle", AnimatedProperty.LocalScale, (0f, Vector3.Zero), (0.5f, Vector3.One))],
            [new AnimationEvent(0f, "begin"), new AnimationEvent(0.5f, "shown")]));
        animator.AddState(new AnimationClip("end",
            [new AnimationTrack("", AnimatedProperty.LocalPosition, (0f, Vector3.Zero), (1f, new Vector3(0, 2, 0)))],
            [new AnimationEvent(1f, "endAnimation")]));
        animator.AddState(new AnimationClip("spin",
            [new AnimationTrack("", AnimatedProperty.LocalEulerAngles, (0f, Vector3.Zero), (1f, new Vector3(0, 90, 0)))],
            [new AnimationEvent(0.5f, "half")], loop: true));
        return (animator, go.AddComponent(new Recorder()), circle);
    }

    [Fact]
    public void StatesPlayByNameFromTheirFirstKeyAndHoldTheirLastFrame()
    {
        var (animator, recorder, circle) = Marker();
        _world.Host.Step();

        animator.Play("start");
        Assert.Equal(Vector3.Zero, circle.LocalScale);
        _world.Host.Step(15);
        Assert.Equal(0.25f, animator.Time, 3);
        Assert.Equal(0.5f, circle.LocalScale.X, 2);
        _world.Host.Step(30);

        Assert.False(animator.IsPlaying);
        Assert.Equal("start", animator.CurrentState!.Name);
        Assert.Equal(Vector3.One, circle.LocalScale);
        Assert.Equal(["begin", "shown"], recorder.Heard);

        animator.Play("start");
        Assert.Equal(Vector3.Zero, circle.LocalScale);
        Assert.Equal(["begin", "shown", "begin"], recorder.Heard);
    }

    [Fact]
    public void LoopingStateCallsItsEventOncePerPassAndAnUnknownStateChangesNothing()
    {
        var (animator, recorder, _) = Marker();
        _world.Host.Step();
        animator.Play("spin");
        _world.Host.Step(140);

        Assert.True(animator.IsPlaying);
        Assert.Equal(["half", "half"], recorder.Heard);
        Assert.Equal(30f, animator.Transform.LocalEulerAngles.Y, 0);

        animator.Play("fly");
        Assert.Equal("spin", animator.CurrentState!.Name);
        Assert.Contains(_world.Host.LogSink.Entries, e => e.Message.Contains("no animation state \"fly\""));
    }

    [Fact]
    public void AnEventHandlerThatStartsAnotherStateEndsTheOldOne()
    {
        var (animator, recorder, _) = Marker();
        recorder.OnHeard = name =>
        {
            if (name == "shown")
                animator.Play("end");
        };
        _world.Host.Step();
        animator.Play("start");
        _world.Host.Step(60);

        Assert.Equal("end", animator.CurrentState!.Name);
        Assert.Equal(["begin", "shown"], recorder.Heard);
        _world.Host.Step(60);
        Assert.Equal(["begin", "shown", "endAnimation"], recorder.Heard);
        Assert.Equal(2f, animator.Transform.LocalPosition.Y, 3);
    }
}
