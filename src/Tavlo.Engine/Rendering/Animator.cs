using Tavlo.Engine.Objects;

namespace Tavlo.Engine.Rendering;

/// <summary>
/// Plays animation states by name. <see cref="Play"/> starts a state from its beginning (the first
/// key frames apply at once); every frame the state's tracks move their objects and each event
/// whose time was passed calls the <see cref="IAnimationEventHandler"/>s on this object, once per
/// pass. A state that does not loop stops on its last frame and stays there.
/// </summary>
public sealed class Animator : Behaviour
{
    private readonly Dictionary<string, AnimationClip> _states = new(StringComparer.Ordinal);
    // Kept for the next event; null while a handler runs, so an event fired from inside one gets a list of its own.
    private List<IAnimationEventHandler>? _handlers = [];

    public AnimationClip? CurrentState { get; private set; }

    /// <summary>Seconds into the current state.</summary>
    public float Time { get; private set; }

    public bool IsPlaying { get; private set; }

    /// <summary>The state that <see cref="Play"/> starts when the object is first shown; none when empty.</summary>
    public string DefaultState { get; set; } = "";

    public Animator AddState(AnimationClip clip)
    {
        _states[clip.Name] = clip;
        return this;
    }

    /// <summary>Starts <paramref name="stateName"/> from its beginning; an unknown name warns and changes nothing.</summary>
    public void Play(string stateName)
    {
        if (!_states.TryGetValue(stateName, out var clip))
        {
            Engine.Log.Warning($"{GameObject.Path}: no animation state \"{stateName}\"");
            return;
        }
        CurrentState = clip;
        Time = 0;
        IsPlaying = true;
        Apply(clip, 0);
        Fire(clip, -1, 0);
    }

    protected internal override void Start()
    {
        if (CurrentState is null && DefaultState.Length > 0)
            Play(DefaultState);
    }

    protected internal override void Update()
    {
        if (!IsPlaying || CurrentState is not { } clip)
            return;
        float before = Time;
        float now = before + Engine.Time.DeltaTime;
        if (clip.Loop && clip.Length > 0 && now > clip.Length)
        {
            Fire(clip, before, clip.Length);
            if (CurrentState != clip || IsDestroyed)
                return;
            now %= clip.Length;
            before = -1;
        }
        else if (!clip.Loop && now >= clip.Length)
        {
            now = clip.Length;
            IsPlaying = false;
        }
        Time = now;
        Apply(clip, now);
        Fire(clip, before, now);
    }

    private void Apply(AnimationClip clip, float time)
    {
        var tracks = clip.Tracks;
        for (int i = 0; i < tracks.Count; i++)
        {
            var track = tracks[i];
            var target = track.Path.Length == 0 ? Transform : Transform.Find(track.Path);
            if (target is null)
                continue;
            var value = track.Evaluate(time);
            switch (track.Property)
            {
                case AnimatedProperty.LocalPosition:
                    target.LocalPosition = value;
                    break;
                case AnimatedProperty.LocalScale:
                    target.LocalScale = value;
                    break;
                case AnimatedProperty.LocalEulerAngles:
                    target.LocalEulerAngles = value;
                    break;
            }
        }
    }

    /// <summary>Calls the events with a time in (<paramref name="after"/>, <paramref name="upTo"/>].</summary>
    private void Fire(AnimationClip clip, float after, float upTo)
    {
        var events = clip.Events;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.Time <= after || e.Time > upTo)
                continue;
            var handlers = _handlers ?? [];
            _handlers = null;
            GameObject.CollectComponents(handlers);
            try
            {
                foreach (var handler in handlers)
                    handler.OnAnimationEvent(e.FunctionName);
            }
            finally
            {
                handlers.Clear();
                _handlers = handlers;
            }
            // A handler may have ended the state or the object.
            if (CurrentState != clip || IsDestroyed)
                return;
        }
    }
}
