using System.Collections;
using Tavlo.Engine.Objects;
using Tavlo.Engine.Tasks;

namespace Tavlo.Game;

public static partial class BaseUtils
{
    /// <summary>
    /// A task that waits <paramref name="delay"/> seconds of game time, then runs <paramref name="fn"/> once.
    /// Start it on the object it belongs to: if that object goes away first, <paramref name="fn"/> never runs.
    /// A delay of 0 runs it in the next frame.
    /// </summary>
    public static IEnumerator RunAction(float delay, Action fn)
    {
        yield return Wait.Seconds(delay);
        fn();
    }

    /// <summary>
    /// The <typeparamref name="T"/> of the scene object named <paramref name="name"/>, where the native
    /// side sends its answers; without such an object, a new one of that name with a new <typeparamref name="T"/>.
    /// </summary>
    public static T RegisterListener<T>(string name) where T : Behaviour, new()
    {
        var engine = GameRuntime.RunningEngine;
        var listener = engine.Scenes.Find(name) ?? engine.CreateObject(name);
        return listener.GetComponent<T>() ?? listener.AddComponent(new T());
    }
}
