using System.Numerics;
using Tavlo.Engine.Graphics;
using Tavlo.Engine.Hosting;
using Tavlo.Engine.Objects;
using Tavlo.Engine.Scenes;
using Tavlo.Engine.Typography;
using Tavlo.Engine.UI;

using static Tavlo.Game.PopupLayout;

namespace Tavlo.Game;

/// <summary>
/// The message box template "_Prefabs/PopupInfo": a root overlay of its own (above the scenes,
/// beneath the fade layer and the transition covers) with the indigo veil that swallows every
/// press, and a parchment panel with a gold rule under the title, the message and a teal "OK" pill.
/// The panel grows with the message.
/// </summary>
public static class PopupInfoTemplate
{
    public const int POPUP_SORTING_ORDER = 50;
    public const string CLOSE_LABEL = "OK";
    public const float TITLE_FONT_SIZE = 64;
    public const float MESSAGE_FONT_SIZE = 44;

    private const float BOX_WIDTH = 920;
    private const float PADDING_TOP = 72;
    private const float TITLE_HEIGHT = 96;
    private const float RULE_GAP = 20;
    private const float MESSAGE_GAP = 48;
    private const float MESSAGE_INSET = 72;
    private const float MESSAGE_MIN_HEIGHT = 132;
    private const float MESSAGE_MAX_HEIGHT = 1180;
    private const float BUTTON_GAP = 56;
    private const float PADDING_BOTTOM = 64;
    private static readonly Vector2 BUTTON_SIZE = new(360, 128);

    public static void register(GameEngine engine) => engine.Templates.Register(InfoPopup.PREFAB_PATH, new Template(InfoPopup.PREFAB_PATH, build));

    /// <summary>Sizes the message to its wrapped text and the panel around it.</summary>
    internal static void fitToMessage(InfoPopup popup)
    {
        if (popup.m_LbMessage is not { } message || popup.m_PopupFx?.mObjContent?.Transform is not RectTransform box)
            return;
        var rect = message.RectTransform;
        float height = Math.Clamp(MathF.Ceiling(message.PreferredHeight), MESSAGE_MIN_HEIGHT, MESSAGE_MAX_HEIGHT);
        rect.SizeDelta = rect.SizeDelta with { Y = height };
        box.SizeDelta = new Vector2(BOX_WIDTH, PADDING_TOP + TITLE_HEIGHT + MESSAGE_GAP + height + BUTTON_GAP + BUTTON_SIZE.Y + PADDING_BOTTOM);
    }

    private static GameObject build(Scene scene, Transform? parent)
    {
        var root = scene.CreateObject("PopupInfo", parent, new RectTransform());
        root.AddComponent(new Canvas { RenderMode = CanvasRenderMode.ScreenSpaceOverlay, SortingOrder = POPUP_SORTING_ORDER, OverrideSorting = true });
        root.AddComponent(new CanvasGroup());

        veil(scene, root.Transform);

        var box = child(scene, root.Transform, "Box");
        box.rect.SizeDelta = new Vector2(BOX_WIDTH, 640);

        shadowedPanel(scene, box.go.Transform);

        var title = child(scene, box.go.Transform, "Title");
        atTop(title.rect, PADDING_TOP, TITLE_HEIGHT, MESSAGE_INSET);
        var titleLabel = title.go.AddComponent(new Text { FontSize = TITLE_FONT_SIZE, Bold = true, Color = UISprites.INK, Alignment = TextAnchor.MiddleCenter, HorizontalOverflow = HorizontalWrapMode.Overflow });

        goldRule(scene, box.go.Transform, PADDING_TOP + TITLE_HEIGHT + RULE_GAP);

        var message = child(scene, box.go.Transform, "Message");
        atTop(message.rect, PADDING_TOP + TITLE_HEIGHT + MESSAGE_GAP, MESSAGE_MIN_HEIGHT, MESSAGE_INSET);
        var messageLabel = message.go.AddComponent(new Text { FontSize = MESSAGE_FONT_SIZE, Color = UISprites.INK, Alignment = TextAnchor.MiddleCenter });

        var button = closePill(scene, box.go.Transform, BUTTON_SIZE, PADDING_BOTTOM, CLOSE_LABEL);

        var fx = root.AddComponent(new PopupFx { mObjContent = box.go });
        root.AddComponent(new InfoPopup { m_PopupFx = fx, m_LbTitle = titleLabel, m_LbMessage = messageLabel });
        button.OnClick.AddListener(fx.closePopup);
        return root;
    }
}
