namespace Tavlo.Game;

/// <summary>
/// The built-in content files the game reads, relative to the resources folder (the movie and the
/// archive list: to the streaming assets). Folders end in '/'.
/// </summary>
public static class ContentPaths
{
    public const string IMAGES_FOLDER = "_Images/";
    public const string UI_FOLDER = "_Images/_UI/";
    public const string TUTORIAL_FOLDER = "_Images/_Tutorial/";
    public const string SOUND_FOLDER = "_Sounds/";

    public const string TITLE_PICTURE = "_Images/_Title/title.png";
    public const string ENDING_MASCOT = "_Images/_Ending/corin.png";
    public const string FEMALE_FIGURE = "_Images/_Master/female.png";
    public const string MALE_FIGURE = "_Images/_Master/male.png";
    public const string FEMALE_TUTORIAL_BACKGROUND = "_Images/_Tutorial/bg_female.png";
    public const string MALE_TUTORIAL_BACKGROUND = "_Images/_Tutorial/bg_male.png";
    public const string SUMMON_CIRCLE_SSR = "_Images/_Map/circle_SSR.png";

    public const string TERMS_TEXT = "_Texts/terms.txt";
    public const string TUTORIAL_TEXT = "_Texts/tutorial.json";

    public const string OPENING_MOVIE = "opening.mp4";
    public const string RESOURCE_CONFIG = "resource_config_low.txt";
}
