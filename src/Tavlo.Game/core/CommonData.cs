using System.Globalization;
using Tavlo.Engine.Storage;

namespace Tavlo.Game;

/// <summary>Constants shared across scenes, and the few values one scene hands to the next.</summary>
public static class CommonData
{
    public const int LEVEL_UNLOCK_CONTINOUS_SHOOT = 9;
    public const int MIN_FREESPACE_TO_SAVE = 10485760;
    public const int MIN_FREESPACE_TO_DOWNLOAD = 10485760;
    public const string KEY_END_TUTORIAL = "TUTORIAL_END";
    public const string KEY_TERM = "TERM_CONFIRM";
    public const string ScreenShotPrefix = "TAVLO_";

    /// <summary>The servant being captured or shown; −1 = none.</summary>
    public static int s_ServantIdTaking = -1;
    /// <summary>The tutorial page that started the practice capture; −1 = not in the tutorial.</summary>
    public static int LastTutorialIndex = -1;
    public static bool IsEndTutorial;
    public static bool IsAgreeTerm;

    /// <summary>Reads the terms and tutorial flags from the preference store.</summary>
    public static void readFlags(PreferenceStore preferences)
    {
        IsEndTutorial = preferences.GetInt(KEY_END_TUTORIAL, 0) != 0;
        IsAgreeTerm = preferences.GetInt(KEY_TERM, 0) != 0;
    }

    static CommonData() => GameRuntime.RegisterReset(() =>
    {
        s_ServantIdTaking = -1;
        LastTutorialIndex = -1;
        IsEndTutorial = false;
        IsAgreeTerm = false;
    });

    /// <summary>
    /// A new photo file name: the prefix, the engine clock's local date and time on the 12-hour
    /// clock ("yyyy_MM_dd_hh_mm_ss"), ".png". 01:05:09 and 13:05:09 of one day give the same name.
    /// </summary>
    public static string ScreenShotName()
        => ScreenShotPrefix + GameRuntime.RunningEngine.Clock.Now.ToString("yyyy_MM_dd_hh_mm_ss", CultureInfo.InvariantCulture) + ".png";
}
