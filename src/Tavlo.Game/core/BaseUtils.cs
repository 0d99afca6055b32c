using System.Collections;
using Tavlo.Engine.Tasks;

namespace Tavlo.Game;

public static class BaseUtils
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
}
