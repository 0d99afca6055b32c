using Tavlo.Engine.Objects;
using Tavlo.Engine.UI;

namespace Tavlo.Game;

/// <summary>
/// The notice after a share: whether the picture was kept, in which folder, and whether the
/// service's page opened, with a button that shows the folder when there is one to show.
/// </summary>
public class ShareNotice : Behaviour
{
    public const string TITLE = "シェア";
    public const string SAVED = "プロフィール画像を保存しました。";
    public const string WHERE = "保存先：";
    public const string PAGE_OPENED = "投稿ページをブラウザで開きました。";
    public const string PAGE_UNOPENED = "ブラウザを開けませんでした。\n保存した画像でシェアしてください。";
    public const string FAILED = "画像を保存できませんでした。\n空き容量を確かめて、もう一度お試しください。";
    public const string FOLDER_UNOPENED = "フォルダを開けませんでした。";

    public Text? m_Message;
    public Button? m_ButtonOpenFolder;
    public ShareAnswer? m_Answer;

    /// <summary>What the notice says for <paramref name="answer"/>.</summary>
    public static string messageFor(ShareAnswer answer)
    {
        if (!answer.IsSuccess)
            return FAILED;
        var lines = new List<string> { SAVED };
        if (answer.SavedFolder.Length > 0)
            lines.Add(WHERE + shortFolder(answer.SavedFolder));
        if (answer.PageOpened is { } opened)
            lines.Add(opened ? PAGE_OPENED : PAGE_UNOPENED);
        return string.Join("\n", lines);
    }

    /// <summary>The folder's last three names, which say where it is without a path that wraps mid-name; the button opens the whole.</summary>
    public static string shortFolder(string folder)
    {
        string[] names = folder.Split(['/', '\\'], StringSplitOptions.RemoveEmptyEntries);
        return names.Length > 3 ? "…/" + string.Join('/', names[^3..]) : folder;
    }

    public void show(ShareAnswer answer)
    {
        m_Answer = answer;
        if (m_Message is not null)
            m_Message.Value = messageFor(answer);
        m_ButtonOpenFolder?.GameObject.SetActive(answer.SavedFolder.Length > 0);
        GetComponent<PopupFx>()?.showPopup();
    }

    public void onOpenFolder()
    {
        if (!SNSModule.openShareFolder() && m_Message is not null)
            m_Message.Value = messageFor(m_Answer ?? ShareAnswer.FAILURE) + "\n" + FOLDER_UNOPENED;
    }

    public void onClose() => GetComponent<PopupFx>()?.hidePopup();
}
