using Tavlo.Engine.Objects;

namespace Tavlo.Game;

/// <summary>
/// The event-ending controller: watches the server's status and the clock in every scene and
/// interrupts play when the event nears its end or is over.
/// </summary>
public class GameEndingManager : Behaviour
{
    /// <summary>The last status text received in this process; written only by <see cref="NetworkUtils.GetNetworkTime"/>.</summary>
    public static string statusCode = "";

    static GameEndingManager() => GameRuntime.RegisterReset(() => statusCode = "");
}
