using Tavlo.Engine.Hosting;
using Tavlo.Engine.Logging;
using Tavlo.Engine.Net;
using Tavlo.Engine.Platform;
using Tavlo.Settings;

namespace Tavlo.Game;

/// <summary>
/// The game's one link to the running engine and the machine, set by the desktop program at start
/// and by tests before they touch the game.
/// </summary>
public static class GameRuntime
{
    private static readonly Log s_UnsetLog = new();
    private static AppFolders? s_Folders;
    private static HttpFetcher? s_Http;
    private static readonly List<Action> s_Resets = [];

    /// <summary>The running engine; null until the program (or a test) sets it.</summary>
    public static GameEngine? Engine { get; set; }

    /// <summary>The engine's log, or a log without sinks while no engine is set.</summary>
    public static Log Log => Engine?.Log ?? s_UnsetLog;

    public static AppFolders Folders
    {
        get => s_Folders ?? throw new InvalidOperationException("The game's folders have not been set (GameRuntime.Folders).");
        set => s_Folders = value;
    }

    public static TavloSettings Settings { get; set; } = new();

    /// <summary>The HTTP (and local file) fetch service; whoever sets it polls it once per frame.</summary>
    public static HttpFetcher Http
    {
        get => s_Http ?? throw new InvalidOperationException("The game has no fetch service (GameRuntime.Http).");
        set => s_Http = value;
    }

    /// <summary>
    /// Puts the game's process-wide state back as at start (singletons forgotten, runtime links
    /// cleared). The one reset entry point for tests; the program never calls it.
    /// </summary>
    public static void ResetProcessState()
    {
        Engine = null;
        s_Folders = null;
        s_Http = null;
        Settings = new TavloSettings();
        EncryptUtils.configure(Settings);
        Action[] resets;
        lock (s_Resets)
            resets = [.. s_Resets];
        foreach (var reset in resets)
            reset();
    }

    /// <summary>Adds what <see cref="ResetProcessState"/> must clear; each holder of process-wide state registers once.</summary>
    internal static void RegisterReset(Action reset)
    {
        lock (s_Resets)
            s_Resets.Add(reset);
    }
}
