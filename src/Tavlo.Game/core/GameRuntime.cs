using Tavlo.Engine.Hosting;
using Tavlo.Engine.Logging;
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
}
