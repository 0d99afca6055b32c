using Tavlo.Engine.Hosting;
using Tavlo.Engine.Logging;
using Tavlo.Engine.Objects;
using Tavlo.Engine.Timing;

namespace Tavlo.Engine.Tweens;

/// <summary>
/// Steps the tweens of one engine in the tween phase (after tasks, before LateUpdate), in the order
/// they were made. A failing tween is logged and stopped; the others go on.
/// </summary>
public sealed class TweenRunner : IFrameSystem
{
    private readonly FrameTime _time;
    private readonly Log _log;
    private readonly List<Tween> _tweens = [];
    private readonly Dictionary<GameObject, List<Tween>> _byOwner = [];

    internal TweenRunner(GameEngine engine)
    {
        _time = engine.Time;
        _log = engine.Log;
        engine.ObjectDestroyed += KillAll;
    }

    public FramePhase Phase => FramePhase.AfterTasks;

    /// <summary>Tweens made and not yet dropped (a tween is dropped in the tween phase after it ends).</summary>
    public int Count => _tweens.Count;

    public void Run(GameEngine engine)
    {
        long frame = _time.FrameCount;
        // Tweens made by a step or a completion action wait for the next frame.
        int count = _tweens.Count;
        bool anyEnded = false;
        for (int i = 0; i < count; i++)
        {
            var tween = _tweens[i];
            // An owner that is to be destroyed at the end of this frame is not moved any more.
            if (tween.IsRunning && tween.CreatedFrame != frame && !tween.Owner.IsDoomed)
            {
                try
                {
                    tween.Step(_time);
                }
                catch (Exception ex)
                {
                    _log.Error($"Tween on {tween.Owner.Path} failed; it is stopped", ex);
                    tween.Kill();
                }
            }
            anyEnded |= !tween.IsRunning;
        }
        if (anyEnded)
            DropEnded();
    }

    /// <summary>Stops the owner's tweens without completing them.</summary>
    public void KillAll(GameObject owner)
    {
        if (!_byOwner.TryGetValue(owner, out var tweens))
            return;
        foreach (var tween in tweens)
            tween.Kill();
    }

    internal Tween Add(GameObject owner, float duration, Func<Action<float>> begin)
    {
        var tween = new Tween(owner, duration, begin, _time.FrameCount);
        if (owner.IsDestroyed)
        {
            _log.Warning($"Tween not started: {owner.Path} is destroyed");
            tween.Kill();
            return tween;
        }
        _tweens.Add(tween);
        if (!_byOwner.TryGetValue(owner, out var list))
            _byOwner[owner] = list = [];
        list.Add(tween);
        return tween;
    }

    private void DropEnded()
    {
        int kept = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var tween = _tweens[i];
            if (tween.IsRunning)
            {
                _tweens[kept++] = tween;
                continue;
            }
            var list = _byOwner[tween.Owner];
            list.Remove(tween);
            if (list.Count == 0)
                _byOwner.Remove(tween.Owner);
        }
        _tweens.RemoveRange(kept, _tweens.Count - kept);
    }
}
