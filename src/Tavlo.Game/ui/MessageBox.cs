using System.Numerics;
using Tavlo.Engine.Graphics;
using Tavlo.Engine.Typography;
using Tavlo.Engine.UI;

namespace Tavlo.Game;

/// <summary>
/// The one message box the popups share: the veil over the popup, then the box with its shadow and
/// parchment, the title, the gold rule, the body (a message or a scroll view, filled by the caller)
/// and the pill button at the bottom. Its measures are a <see cref="MessageBoxMetrics"/> row.
/// </summary>
public sealed class MessageBox
{
    private MessageBox(RectTransform box, Text title, RectTransform body, OTButton? button)
    {
        Box = box;
        Title = title;
        Body = body;
        Button = button;
    }

    public RectTransform Box { get; }

    public Text Title { get; }

    /// <summary>The rectangle between the rule and the button, stretched with the box.</summary>
    public RectTransform Body { get; }

    public OTButton? Button { get; }

    /// <summary>
    /// Builds the box under <paramref name="popup"/> at <paramref name="height"/>; the button is left
    /// out when <paramref name="buttonCaption"/> is null.
    /// </summary>
    public static MessageBox build(RectTransform popup, MessageBoxMetrics metrics, float height, string title, string bodyName,
        string? buttonCaption, string buttonColour = UISprites.BUTTON_TEAL, string buttonName = "BtnClose")
    {
        // The veil fades with the box but does not zoom with it.
        UIKit.veil(popup);
        var box = popup.Child("Box");
        box.SizeDelta = new Vector2(metrics.Width, height);
        UIKit.shadowedPanel(box);

        var heading = UIKit.label(box.Child("Title").PinTop(metrics.Padding, MessageBoxMetrics.TITLE_HEIGHT, metrics.Padding), title, MessageBoxMetrics.TITLE_FONT_SIZE, UISprites.INK, bold: true);
        heading.HorizontalOverflow = HorizontalWrapMode.Overflow;
        // The rule is centred on the line RULE_GAP under the title.
        float ruleLine = metrics.Padding + MessageBoxMetrics.TITLE_HEIGHT + MessageBoxMetrics.RULE_GAP;
        box.Child("Rule").Pin(Anchor.Top, MessageBoxMetrics.RULE_SIZE, new Vector2(0, MessageBoxMetrics.RULE_SIZE.Y / 2 - ruleLine))
            .Add(new Image { Color = UISprites.GOLD, RaycastTarget = false });

        bool withButton = buttonCaption is not null;
        var body = box.Child(bodyName).Fill(metrics.Padding, metrics.BodyBottom(withButton), metrics.Padding, metrics.BodyTop);
        var button = buttonCaption is null ? null
            : UIKit.pill(box.Child(buttonName).Pin(Anchor.Bottom, metrics.ButtonSize, new Vector2(0, metrics.ButtonBottom)), buttonColour, buttonCaption);
        return new MessageBox(box, heading, body, button);
    }

    /// <summary>The centred message filling the body.</summary>
    public Text message(string text) => UIKit.label(Body, text, MessageBoxMetrics.MESSAGE_FONT_SIZE, UISprites.INK);
}
