namespace Tavlo.Game;

/// <summary>The names of the game's scenes. SPLASH, HOME, TUTORIAL and GAME_PLAY name scenes that no flow loads.</summary>
public static class SceneName
{
    public const string LOADING = "Loading";
    public const string SPLASH = "Splash";
    public const string START = "Start";
    public const string HOME = "Home";
    public const string TUTORIAL = "Tutorial";
    public const string GAME_PLAY = "GamePlay";
    public const string ENTRY = "Entry";
    public const string MAP = "Map";
    public const string MASTER_PROFILE = "MasterProfile";
    public const string LIST_SERVANT = "ListServant";
    public const string AR = "ARCamera";
    public const string GET_CARD = "GetCard";
    public const string BATTLE = "servant_get1";

    /// <summary>Every scene name, in the order above.</summary>
    public static IReadOnlyList<string> ALL { get; } =
        [LOADING, SPLASH, START, HOME, TUTORIAL, GAME_PLAY, ENTRY, MAP, MASTER_PROFILE, LIST_SERVANT, AR, GET_CARD, BATTLE];
}
