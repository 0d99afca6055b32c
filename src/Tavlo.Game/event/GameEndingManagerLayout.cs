using Tavlo.Engine.Graphics;
using Tavlo.Engine.Objects;
using Tavlo.Engine.Scenes;
using Tavlo.Engine.UI;

namespace Tavlo.Game;

/// <summary>
/// The event-ending controller's object: an overlay of its own (above the message boxes, beneath
/// the fade layer and the transition covers) holding the touch blocker and the warning, confirm
/// and end popups, all hidden. The title scene places it; it outlives scene changes with the
/// controller.
/// </summary>
public static class GameEndingManagerLayout
{
    public const string OBJECT_NAME = "GameEndingManager";
    public const int SORTING_ORDER = 60;

    public const string NOTICE_TITLE = "お知らせ";
    public const string END_TITLE = "イベント終了";
    public const string DEFAULT_WARNING_TEXT = "イベントはまもなく終了します。\nタイトルに戻り、最新のデータを\nダウンロードしてください。";
    public const string CONFIRM_TEXT = "イベントの終了が近づいています。\nタイトル画面に戻ります。";
    public const string DEFAULT_ENDING_TEXT = "本イベントは終了しました。\nご参加いただき、\nありがとうございました。";
    public const string WARNING_BUTTON = "OK";
    public const string CONFIRM_BUTTON = "タイトルへ";

    private const float BOX_HEIGHT = 720;
    private const float BOX_HEIGHT_NO_BUTTON = 560;

    /// <summary>Adds the controller's object to <paramref name="scene"/>; a copy finding a live controller goes away at creation.</summary>
    public static GameEndingManager build(Scene scene)
    {
        var root = scene.UiRoot(OBJECT_NAME);
        root.Add(new Canvas { RenderMode = CanvasRenderMode.ScreenSpaceOverlay, SortingOrder = SORTING_ORDER, OverrideSorting = true });

        var lockTouch = root.Child("LockTouch").Fill();
        lockTouch.Add(new Image { Color = Color.Clear, RaycastTarget = true });
        lockTouch.GameObject.SetActive(false);

        var warning = popup(root, "PopupWarning", NOTICE_TITLE, DEFAULT_WARNING_TEXT, WARNING_BUTTON);
        var confirm = popup(root, "PopupConfirm", NOTICE_TITLE, CONFIRM_TEXT, CONFIRM_BUTTON);
        var end = popup(root, "PopupEnd", END_TITLE, DEFAULT_ENDING_TEXT, null);

        // Fields first, then the component, so that its creation step already sees them.
        var manager = new GameEndingManager
        {
            m_PopupWarning = warning.panel,
            m_PopupConfirm = confirm.panel,
            m_PopupEnd = end.panel,
            m_LockTouch = lockTouch.GameObject,
            m_LbWarning = warning.message,
            m_LbEnding = end.message,
        };
        warning.button!.OnClick.AddListener(manager.onCloseWarning);
        confirm.button!.OnClick.AddListener(manager.onCloseConfirm);
        return root.Add(manager);
    }

    private static (GameObject panel, Text message, OTButton? button) popup(RectTransform parent, string name, string title, string message, string? buttonLabel)
    {
        var panel = parent.Child(name).Fill();
        panel.Add(new CanvasGroup());
        var box = MessageBox.build(panel, MessageBoxMetrics.ENDING, buttonLabel is null ? BOX_HEIGHT_NO_BUTTON : BOX_HEIGHT, title, "Message", buttonLabel);
        var label = box.message(message);
        panel.Add(new PopupFx { mObjContent = box.Box.GameObject });
        panel.GameObject.SetActive(false);
        return (panel.GameObject, label, box.Button);
    }
}
