namespace Tavlo.Engine.Rendering;

/// <summary>A named animation state: tracks that move objects and events at key frames, over <see cref="Length"/> seconds.</summary>
public sealed class AnimationClip(string name, IReadOnlyList<AnimationTrack> tracks, IReadOnlyList<AnimationEvent>? events = null, bool loop = false)
{
    public string Name { get; } = name;

    public IReadOnlyList<AnimationTrack> Tracks { get; } = tracks;

    public IReadOnlyList<AnimationEvent> Events { get; } = events ?? [];

    public bool Loop { get; } = loop;

    public float Length { get; } = Math.Max(tracks.Count == 0 ? 0 : tracks.Max(t => t.Length), events is { Count: > 0 } ? events.Max(e => e.Time) : 0);
}
