using System.Numerics;
using Tavlo.Engine.Graphics;
using Tavlo.Engine.Objects;
using Tavlo.Engine.Scenes;
using Tavlo.Engine.Typography;
using Tavlo.Engine.UI;

using static Tavlo.Game.PopupLayout;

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

    private const float BOX_WIDTH = 920;
    private const float BOX_HEIGHT = 720;
    private const float BOX_HEIGHT_NO_BUTTON = 560;
    private const float PADDING = 72;
    private const float TITLE_HEIGHT = 96;
    private static readonly Vector2 BUTTON_SIZE = new(400, 128);

    /// <summary>Adds the controller's object to <paramref name="scene"/>; a copy finding a live controller goes away at creation.</summary>
    public static GameEndingManager build(Scene scene)
    {
        var root = scene.CreateObject(OBJECT_NAME, transform: new RectTransform());
        root.AddComponent(new Canvas { RenderMode = CanvasRenderMode.ScreenSpaceOverlay, SortingOrder = SORTING_ORDER, OverrideSorting = true });

        var lockTouch = child(scene, root.Transform, "LockTouch");
        lockTouch.rect.Stretch();
        lockTouch.go.AddComponent(new Image { Color = Color.Clear, RaycastTarget = true });
        lockTouch.go.SetActive(false);

        var warning = popup(scene, root.Transform, "PopupWarning", NOTICE_TITLE, DEFAULT_WARNING_TEXT, WARNING_BUTTON);
        var confirm = popup(scene, root.Transform, "PopupConfirm", NOTICE_TITLE, CONFIRM_TEXT, CONFIRM_BUTTON);
        var end = popup(scene, root.Transform, "PopupEnd", END_TITLE, DEFAULT_ENDING_TEXT, null);

        // Fields first, then the component, so that its creation step already sees them.
        var manager = new GameEndingManager
        {
            m_PopupWarning = warning.panel,
            m_PopupConfirm = confirm.panel,
            m_PopupEnd = end.panel,
            m_LockTouch = lockTouch.go,
            m_LbWarning = warning.message,
            m_LbEnding = end.message,
        };
        warning.button!.OnClick.AddListener(manager.onCloseWarning);
        confirm.button!.OnClick.AddListener(manager.onCloseConfirm);
        return root.AddComponent(manager);
    }

    private static (GameObject panel, Text message, OTButton? button) popup(Scene scene, Transform parent, string name, string title, string message, string? buttonLabel)
    {
        var panel = child(scene, parent, name);
        panel.rect.Stretch();
        panel.go.AddComponent(new CanvasGroup());

        veil(scene, panel.go.Transform);

        var box = child(scene, panel.go.Transform, "Box");
        box.rect.SizeDelta = new Vector2(BOX_WIDTH, buttonLabel is null ? BOX_HEIGHT_NO_BUTTON : BOX_HEIGHT);

        shadowedPanel(scene, box.go.Transform);

        var titleRow = child(scene, box.go.Transform, "Title");
        atTop(titleRow.rect, PADDING, TITLE_HEIGHT, PADDING);
        titleRow.go.AddComponent(new Text { Value = title, FontSize = 64, Bold = true, Color = UISprites.INK, Alignment = TextAnchor.MiddleCenter });

        goldRule(scene, box.go.Transform, PADDING + TITLE_HEIGHT + 20);

        var body = child(scene, box.go.Transform, "Message");
        float bottom = buttonLabel is null ? PADDING : PADDING + BUTTON_SIZE.Y + 40;
        body.rect.Stretch(PADDING, bottom, PADDING, PADDING + TITLE_HEIGHT + 48);
        var label = body.go.AddComponent(new Text { Value = message, FontSize = 44, Color = UISprites.INK, Alignment = TextAnchor.MiddleCenter });

        var button = buttonLabel is null ? null : closePill(scene, box.go.Transform, BUTTON_SIZE, PADDING, buttonLabel);

        panel.go.AddComponent(new PopupFx { mObjContent = box.go });
        panel.go.SetActive(false);
        return (panel.go, label, button);
    }
}
