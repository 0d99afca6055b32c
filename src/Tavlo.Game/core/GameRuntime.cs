using Tavlo.Engine.Hosting;
using Tavlo.Engine.Logging;
using Tavlo.Engine.Platform;
using Tavlo.Settings;

namespace Tavlo.Game;

/// <summary>
/// The game's one link to the running engine and the build settings, set by the desktop program at
/// start and by tests before they touch the game.
/// </summary>
public static class GameRuntime
{
    private static readonly Log s_UnsetLog = new();
    private static readonly List<Action> s_Resets = [];
    private static AppFolders? s_Folders;

    /// <summary>The running engine; null until the program (or a test) sets it.</summary>
    public static GameEngine? Engine { get; set; }

    /// <summary>The engine's log, or a log without sinks while no engine is set.</summary>
    public static Log Log => Engine?.Log ?? s_UnsetLog;

    /// <summary>
    /// The game's folders (persistent data, streaming assets, built-in resources): the running
    /// engine's, unless set apart for work without an engine (tools, tests).
    /// </summary>
    public static AppFolders Folders
    {
        get => s_Folders ?? RunningEngine.Folders;
        set => s_Folders = value;
    }

    public static TavloSettings Settings { get; set; } = new();

    /// <summary>The engine, or a clear failure when the game is used before the program has set one.</summary>
    public static GameEngine RunningEngine => Engine ?? throw new InvalidOperationException("The game has no running engine (GameRuntime.Engine).");

    /// <summary>
    /// Puts the game's process-wide state back as at start (singletons forgotten, runtime links
    /// cleared). The one reset entry point for tests; the program never calls it.
    /// </summary>
    public static void ResetProcessState()
    {
        Engine = null;
        s_Folders = null;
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
