using System.Collections;
using Tavlo.Engine.Objects;
using Tavlo.Engine.Tasks;

namespace Tavlo.Game;

/// <summary>
/// Tells the player when the save file or the preferences did not reach the disk, or when the save
/// file could not be read, and tries again when the message is closed, for as long as it fails.
/// Rides on the game manager, so it is in every scene. Screens that confirm what the player owns
/// wait for <see cref="isAllSaved"/> through <see cref="whenSaved"/>.
/// </summary>
public class SaveErrorPopup : Behaviour
{
    public const string ERROR_TITLE = "エラー";
    public const string SAVE_ERROR_MESSAGE = "データの保存に失敗しました\nストレージの整理をお願いいたします\nOKを押すと、もう一度保存します";
    public const string LOAD_ERROR_MESSAGE = "セーブデータを読み込めませんでした\nデータは消さずに残してあります\nOKを押すと、もう一度読み込みます";

    private bool m_IsShowing;

    /// <summary>The save file and the preferences were read and hold what the game holds in memory.</summary>
    public static bool isAllSaved()
    {
        var player = PlayerModel.findInstance();
        if (player is not null && (player.isSaveUnread() || player.hasUnsavedRecord()))
            return false;
        return GameRuntime.Engine?.Preferences is not { } preferences || !(preferences.CouldNotRead || preferences.HasFailedSave);
    }

    /// <summary>Runs <paramref name="next"/> now when everything is saved, else on <paramref name="owner"/> once it is.</summary>
    public static void whenSaved(Behaviour owner, Action next)
    {
        if (isAllSaved())
            next();
        else
            owner.StartTask(afterSaved(next));
    }

    private static IEnumerator afterSaved(Action next)
    {
        yield return Wait.Until(isAllSaved);
        next();
    }

    protected override void Update()
    {
        if (m_IsShowing || isAllSaved() || Engine.Templates.Find(InfoPopup.PREFAB_PATH) is null)
            return;
        m_IsShowing = true;
        bool unread = PlayerModel.findInstance()?.isSaveUnread() == true || Engine.Preferences.CouldNotRead;
        InfoPopup.showPopup(ERROR_TITLE, unread ? LOAD_ERROR_MESSAGE : SAVE_ERROR_MESSAGE, retry, 0);
    }

    /// <summary>Tries every failed read and write again; what still fails opens the message again on the next frame.</summary>
    private void retry()
    {
        m_IsShowing = false;
        var preferences = Engine.Preferences;
        // A save of a store that could not be read reads it first.
        if (preferences.CouldNotRead || preferences.HasFailedSave)
            preferences.Save();
        var player = PlayerModel.findInstance();
        if (player?.isSaveUnread() == true && !preferences.CouldNotRead)
        {
            CommonData.readFlags(preferences);
            player.init();
        }
        else if (player?.hasUnsavedRecord() == true)
            player.saveData();
    }
}
