using System.Numerics;

namespace Tavlo.Engine.Rendering;

/// <summary>
/// One property of one object below the animator (<see cref="Path"/> relative to it, "" for the
/// animator's own object) through key frames in time order, blended linearly between them and held
/// before the first and after the last.
/// </summary>
public sealed class AnimationTrack
{
    public AnimationTrack(string path, AnimatedProperty property, params (float Time, Vector3 Value)[] keys)
    {
        if (keys.Length == 0)
            throw new ArgumentException("A track needs at least one key frame", nameof(keys));
        for (int i = 1; i < keys.Length; i++)
        {
            if (keys[i].Time < keys[i - 1].Time)
                throw new ArgumentException($"Key frames must come in time order; {keys[i].Time} follows {keys[i - 1].Time}", nameof(keys));
        }
        Path = path;
        Property = property;
        Keys = keys;
    }

    public string Path { get; }

    public AnimatedProperty Property { get; }

    public IReadOnlyList<(float Time, Vector3 Value)> Keys { get; }

    public float Length => Keys[^1].Time;

    public Vector3 Evaluate(float time)
    {
        if (time <= Keys[0].Time)
            return Keys[0].Value;
        for (int i = 1; i < Keys.Count; i++)
        {
            var (t1, v1) = Keys[i];
            if (time <= t1)
            {
                var (t0, v0) = Keys[i - 1];
                return t1 > t0 ? Vector3.Lerp(v0, v1, (time - t0) / (t1 - t0)) : v1;
            }
        }
        return Keys[^1].Value;
    }
}
