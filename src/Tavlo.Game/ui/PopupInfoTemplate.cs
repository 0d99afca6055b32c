using System.Numerics;
using Tavlo.Engine.Hosting;
using Tavlo.Engine.Input;
using Tavlo.Engine.Objects;
using Tavlo.Engine.Scenes;
using Tavlo.Engine.UI;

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

    private const float MESSAGE_MIN_HEIGHT = 132;
    private const float MESSAGE_MAX_HEIGHT = 1180;
    private static readonly MessageBoxMetrics METRICS = MessageBoxMetrics.INFO;

    public static void register(GameEngine engine) => engine.Templates.Register(InfoPopup.PREFAB_PATH, new Template(InfoPopup.PREFAB_PATH, build));

    /// <summary>Sizes the panel to the message's wrapped text; the message stretches with it.</summary>
    internal static void fitToMessage(InfoPopup popup)
    {
        if (popup.m_LbMessage is not { } message || popup.m_PopupFx?.mObjContent?.Transform is not RectTransform box)
            return;
        float height = Math.Clamp(MathF.Ceiling(message.PreferredHeight), MESSAGE_MIN_HEIGHT, MESSAGE_MAX_HEIGHT);
        box.SizeDelta = new Vector2(METRICS.Width, METRICS.BoxHeight(height, withButton: true));
    }

    private static GameObject build(Scene scene, Transform? parent)
    {
        var root = new RectTransform();
        scene.CreateObject("PopupInfo", parent, root);
        root.Add(new Canvas { RenderMode = CanvasRenderMode.ScreenSpaceOverlay, SortingOrder = POPUP_SORTING_ORDER, OverrideSorting = true });
        root.Add(new CanvasGroup());

        var box = MessageBox.build(root, METRICS, METRICS.BoxHeight(MESSAGE_MIN_HEIGHT, withButton: true), "", "Message", CLOSE_LABEL);
        var message = box.message("");

        var fx = root.Add(new PopupFx { mObjContent = box.Box.GameObject });
        root.Add(new InfoPopup { m_PopupFx = fx, m_LbTitle = box.Title, m_LbMessage = message });
        box.Button!.PressKeys.Add(Key.Escape);
        box.Button.OnClick.AddListener(fx.closePopup);
        return root.GameObject;
    }
}
