using System.Globalization;
using System.Numerics;
using Tavlo.Engine.Objects;
using Tavlo.Engine.Rendering;
using Tavlo.Engine.Scenes;
using Tavlo.Engine.UI;

namespace Tavlo.Game;

/// <summary>
/// The capture scene's hit flashes and hit numbers. A finished effect is hidden and shown again for
/// a later hit instead of being destroyed and made anew: with many stones in flight there are several
/// hits a frame, and each made a flash, a popup canvas with its text, and their tasks and bodies of state.
/// </summary>
public class HitEffects : Behaviour
{
    public Template? flash;
    public Template? number;

    private readonly Stack<hit> m_IdleFlashes = new();
    private readonly Stack<Number> m_IdleNumbers = new();

    /// <summary>A flash at <paramref name="position"/>; it sizes itself by the hit count and is gone after <see cref="hit.LIFETIME"/>.</summary>
    public void showFlash(Vector3 position, Quaternion rotation)
    {
        if (takeIdle(m_IdleFlashes) is { } reused)
        {
            place(reused.GameObject, position, rotation);
            return;
        }
        if (flash is null)
            return;
        var go = place(Engine.Instantiate(flash), position, rotation);
        if (go.GetComponent<hit>() is { } created)
            created.m_Effects = this;
    }

    /// <summary>A popup showing <paramref name="count"/> at <paramref name="position"/>, which plays its animation from the start and goes at its end.</summary>
    public void showNumber(Vector3 position, Quaternion rotation, int count)
    {
        string value = count.ToString(CultureInfo.InvariantCulture);
        if (takeIdle(m_IdleNumbers) is { } reused)
        {
            var popup = reused.Transform.Parent?.GameObject ?? reused.GameObject;
            if (reused.GetComponent<Text>() is { } text)
                text.Value = value;
            place(popup, position, rotation);
            reused.GetComponent<Animator>()?.Play(CaptureSceneLayout.NUMBER_POP);
            return;
        }
        if (number is null)
            return;
        var go = place(Engine.Instantiate(number), position, rotation);
        if (go.GetComponentInChildren<Number>() is not { } created)
            return;
        created.m_Effects = this;
        if (created.GetComponent<Text>() is { } shown)
            shown.Value = value;
    }

    /// <summary>A flash that ended, hidden, waits for the next hit.</summary>
    internal void release(hit done)
    {
        done.GameObject.SetActive(false);
        m_IdleFlashes.Push(done);
    }

    /// <summary>A popup whose animation ended, hidden, waits for the next hit.</summary>
    internal void release(Number done)
    {
        (done.Transform.Parent?.GameObject ?? done.GameObject).SetActive(false);
        m_IdleNumbers.Push(done);
    }

    private static T? takeIdle<T>(Stack<T> idle) where T : Behaviour
    {
        while (idle.TryPop(out var effect))
        {
            if (!effect.IsDestroyed)
                return effect;
        }
        return null;
    }

    private static GameObject place(GameObject go, Vector3 position, Quaternion rotation)
    {
        go.Transform.Position = position;
        go.Transform.Rotation = rotation;
        go.SetActive(true);
        return go;
    }
}
