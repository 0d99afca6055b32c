using Tavlo.Engine.Hosting;
using Tavlo.Engine.Logging;
using Tavlo.Engine.Platform;
using Tavlo.Engine.Raylib;

namespace Tavlo.Desktop;

/// <summary>
/// What a developer build of the program (the showcase and bench program) adds to the shipped one:
/// scenes of its own, a frame-time run without the frame cap, and a loop of its own in the same
/// window after the engine's. The shipped program adds nothing.
/// </summary>
public class ProgramAdditions
{
    public static readonly ProgramAdditions None = new();

    /// <summary>False when only the addition's own loop runs in the window.</summary>
    public virtual bool RunsEngine => true;

    /// <summary>True when the addition times frames of its own, which the frame cap would distort.</summary>
    public virtual bool Uncapped => false;

    /// <summary>The scene opened when the command line names none; null opens the game's first scene.</summary>
    public virtual string? FirstScene => null;

    /// <summary>The scene whose frames are timed once it is up; null times the scene opened directly.</summary>
    public virtual string? TimedScene => null;

    /// <summary>Registers the addition's scenes after the game's.</summary>
    public virtual void Register(GameEngine engine)
    {
    }

    /// <summary>Runs in the window once the engine has gone; returns the exit code.</summary>
    public virtual int AfterEngine(DesktopWindow window, Log log, AppFolders folders) => 0;
}
