using Tavlo.Engine.Hosting;
using Tavlo.Engine.Platform;
using Tavlo.Game;
using Tavlo.Settings;

namespace Tavlo.Desktop;

/// <summary>
/// Puts the game into the program's engine: its settings, every scene and template (the title
/// places the event-ending controller, which reads the flags before the title initialises the
/// models), and the moment the event ends by itself when the command line moves it.
/// </summary>
public static class GameBootstrap
{
    public const string FirstScene = GameSetup.FIRST_SCENE;

    /// <summary>Starts reading what the first scene shows on workers, before the window opens.</summary>
    public static void Preload(AppFolders folders) => StartSceneLayout.preload(folders.Resources);

    /// <param name="eventEnd">Moves the moment at which the event ends by itself; null takes the settings' event end.</param>
    public static void Register(GameEngine engine, TavloSettings settings, DateTime? eventEnd = null)
    {
        GameRuntime.Settings = settings;
        EncryptUtils.configure(settings);
        GameSetup.register(engine);
        // The shipped event ends when the settings say; the command line can move it for checks.
        GameEndingManager.m_TimeEnd = eventEnd ?? settings.EventEndTime();
    }
}
