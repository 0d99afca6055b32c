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
    /// <summary>The file the build wrote for each sound in the sound folder, one file name a line.</summary>
    public const string SOUND_LIST = SOUND_FOLDER + "sounds.txt";

    public const string TITLE_PICTURE = "_Images/_Title/title.png";
    public const string ENDING_MASCOT = "_Images/_Ending/corin.png";
    public const string FEMALE_FIGURE = "_Images/_Master/female.png";
    public const string MALE_FIGURE = "_Images/_Master/male.png";
    public const string FEMALE_TUTORIAL_BACKGROUND = "_Images/_Tutorial/bg_female.png";
    public const string MALE_TUTORIAL_BACKGROUND = "_Images/_Tutorial/bg_male.png";
    public const string SUMMON_CIRCLE_SSR = "_Images/_Map/circle_SSR.png";
    public const string MAP_FOLDER = "_Images/_Map/";
    public const string MAP_GROUND = "_Images/_Map/ground.png";
    public const string MAP_FAR = "_Images/_Map/far.png";
    public const string MAP_FIELDS = "_Images/_Map/fields.png";
    public const string MAP_COUNTRY = "_Images/_Map/country.png";
    public const string AVATAR_FOLDER = "_Images/_Avatar/";
    public const string PROFILE_CARD = "_Images/_Profile/card.png";
    public const string PROFILE_BAR = "_Images/_Profile/bar_back.png";
    public const string PROFILE_BAR_FILL = "_Images/_Profile/bar_fill.png";
    public const string SHARE_BACKGROUND = "_Images/_Profile/share_bg.png";
    public const string COLLECTION_BACKGROUND = "_Images/_Collection/background.png";
    public const string SECRET_LOCK = "_Images/_Collection/secret_lock.png";
    public const string SECRET_UNLOCK = "_Images/_Collection/secret_unlock.png";
    public const string SECRET_GLOW = "_Images/_Collection/secret_glow.png";
    public const string FAVORITE_ON = "_Images/_Collection/favorite_on.png";
    public const string FAVORITE_OFF = "_Images/_Collection/favorite_off.png";
    public const string LEVEL_UP_BURST = "_Images/_Collection/levelup_burst.png";

    public const string STONE_PICTURE = "_Images/_UI/stone.png";
    public const string CAPTURE_STREET = "_Images/_Capture/street.png";
    public const string CAPTURE_HIT = "_Images/_Capture/hit.png";
    public const string CAPTURE_SHADOW = "_Images/_Capture/shadow.png";
    public const string CAPTURE_DUST = "_Images/_Capture/dust.png";
    public const string STONE_BUTTON = "_Images/_Capture/stone_button.png";
    public const string STONE_BUTTON_PRESSED = "_Images/_Capture/stone_button_pressed.png";
    public const string CAPTURE_BANNER = "_Images/_Capture/banner.png";
    public const string CARD_BACKDROP = "_Images/_Card/backdrop.png";
    public const string CARD_LIGHT = "_Images/_Card/light.png";
    public const string CARD_BLANK = "_Images/_Card/blank.png";
    /// <summary>"master_N.png" and "band_N.png" for the six cut-in variants (0–2 female).</summary>
    public const string CUTIN_FOLDER = "_Images/_CutIn/";

    public const string TERMS_TEXT = "_Texts/terms.txt";
    public const string TUTORIAL_TEXT = "_Texts/tutorial.json";

    public const string OPENING_MOVIE = "opening.clip";
    public const string RESOURCE_CONFIG = "resource_config_low.txt";
}
