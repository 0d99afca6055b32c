using Tavlo.Engine.Objects;
using Tavlo.Engine.Tasks;
using Tavlo.Engine.Timing;

namespace Tavlo.Engine.Tweens;

/// <summary>
/// A running tween, owned by a scene object. It starts when created: its first step is in the next
/// frame's tween phase (after tasks, before LateUpdate), so the frame in which it is made costs it no
/// time. The start value is read when the delay is over. The last step sets the target exactly, then
/// the completion action runs. Defaults: 1 second, <see cref="Ease.OutExpo"/>, no delay, scaled time.
/// Destroying the owner stops its tweens without completing them (from the destroy request on they
/// make no more steps); an inactive owner's tweens keep
/// running (what the usual tween libraries do, and what a panel that fades out and then hides needs).
/// </summary>
public sealed class Tween
{
    // Frame steps of 1/60 s summed in floating point can land a hair short of the duration.
    private const double CompletionSlack = 1e-6;

    private readonly Func<Action<float>> _begin;
    private Action<float>? _apply;
    private Action? _onComplete;
    private Action<float>? _onStep;
    private double _elapsed;

    internal Tween(GameObject owner, float duration, Func<Action<float>> begin, long createdFrame)
    {
        if (!(duration >= 0f) || float.IsInfinity(duration))
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween's duration must be 0 or more seconds.");
        Owner = owner;
        Duration = duration;
        _begin = begin;
        CreatedFrame = createdFrame;
    }

    public GameObject Owner { get; }

    public float Duration { get; }

    public Ease Ease { get; private set; } = Ease.OutExpo;

    /// <summary>Seconds between creation and the start of the movement.</summary>
    public float Delay { get; private set; }

    /// <summary>True: runs on unscaled time (goes on while the time scale is 0).</summary>
    public bool UsesUnscaledTime { get; private set; }

    /// <summary>False once completed or killed.</summary>
    public bool IsRunning { get; private set; } = true;

    /// <summary>True when the tween reached its target (not when it was killed).</summary>
    public bool IsCompleted { get; private set; }

    internal long CreatedFrame { get; }

    public Tween WithEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    public Tween WithDelay(float seconds)
    {
        if (!(seconds >= 0f))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A tween's delay must be 0 or more seconds.");
        Delay = seconds;
        return this;
    }

    public Tween WithUnscaledTime(bool unscaled = true)
    {
        UsesUnscaledTime = unscaled;
        return this;
    }

    /// <summary>Adds an action that runs once, right after the last step.</summary>
    public Tween OnComplete(Action action)
    {
        _onComplete += action;
        return this;
    }

    /// <summary>Adds an action that runs after every step with the eased fraction (1 on the last step).</summary>
    public Tween OnStep(Action<float> action)
    {
        _onStep += action;
        return this;
    }

    /// <summary>Stops the tween where it is; the completion action does not run.</summary>
    public void Kill() => IsRunning = false;

    /// <summary>Jumps to the target now and runs the completion action.</summary>
    public void Complete()
    {
        if (!IsRunning)
            return;
        _apply ??= _begin();
        Finish();
    }

    /// <summary>For tasks: <c>yield return tween.WaitForCompletion();</c> resumes once the tween completed or was killed.</summary>
    public Wait WaitForCompletion() => Wait.Until(() => !IsRunning);

    /// <summary>
    /// Tweens any value through a getter and a setter (alpha groups, colours, material values). Known
    /// types: float, double, Vector2, Vector3, Vector4, Quaternion (spherical) and <see cref="Graphics.Color"/>.
    /// </summary>
    public static Tween To<T>(GameObject owner, Func<T> getter, Action<T> setter, T target, float duration = 1f)
        => To(owner, getter, setter, target, duration, Interpolators.For<T>());

    /// <summary>Tweens any value with the given interpolation (unclamped, so that overshooting eases overshoot).</summary>
    public static Tween To<T>(GameObject owner, Func<T> getter, Action<T> setter, T target, float duration, Func<T, T, float, T> lerp)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        ArgumentNullException.ThrowIfNull(lerp);
        return owner.Engine.Tweens.Add(owner, duration, () =>
        {
            T start = getter();
            return e => setter(e == 1f ? target : lerp(start, target, e));
        });
    }

    /// <summary>A value ramp from <paramref name="from"/> to <paramref name="to"/>; <paramref name="onValue"/> receives every step's value.</summary>
    public static Tween Value(GameObject owner, float from, float to, float duration, Action<float> onValue)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(onValue);
        return owner.Engine.Tweens.Add(owner, duration, () => e => onValue(e == 1f ? to : from + (to - from) * e));
    }

    /// <summary>Stops every running tween of <paramref name="owner"/> (not of its children), without completing them.</summary>
    public static void KillAll(GameObject owner) => owner.Engine.Tweens.KillAll(owner);

    internal void Step(FrameTime time)
    {
        _elapsed += UsesUnscaledTime ? time.UnscaledDeltaTime : time.DeltaTime;
        if (_elapsed < Delay)
            return;
        _apply ??= _begin();
        double progress = _elapsed - Delay;
        if (progress >= Duration - CompletionSlack)
        {
            Finish();
            return;
        }
        float eased = Easing.Evaluate(Ease, (float)(progress / Duration));
        _apply(eased);
        _onStep?.Invoke(eased);
    }

    private void Finish()
    {
        _apply!(1f);
        _onStep?.Invoke(1f);
        // A step action may have killed the tween; then it did not complete.
        if (!IsRunning)
            return;
        IsRunning = false;
        IsCompleted = true;
        _onComplete?.Invoke();
    }
}
