using System.Numerics;
using Tavlo.Engine.Graphics;
using Tavlo.Engine.Typography;
using Tavlo.Engine.UI;

namespace Tavlo.Game;

/// <summary>
/// The one message box the popups share: the veil over the popup, then the box with its shadow and
/// parchment, the title and the gold rule (both left out for a box without a title), the body (a
/// message or a scroll view, filled by the caller) and the row of pill buttons at the bottom. Its
/// measures are a <see cref="MessageBoxMetrics"/> row.
/// </summary>
public sealed class MessageBox
{
    private MessageBox(RectTransform box, Text? title, RectTransform body, IReadOnlyList<OTButton> buttons)
    {
        Box = box;
        Title = title;
        Body = body;
        Buttons = buttons;
    }

    public RectTransform Box { get; }

    /// <summary>The title's label; null for a box without a title.</summary>
    public Text? Title { get; }

    /// <summary>The rectangle between the rule and the buttons, stretched with the box.</summary>
    public RectTransform Body { get; }

    /// <summary>The pills, left to right.</summary>
    public IReadOnlyList<OTButton> Buttons { get; }

    /// <summary>The first pill; null for a box without buttons.</summary>
    public OTButton? Button => Buttons.Count > 0 ? Buttons[0] : null;

    /// <summary>
    /// Builds the box under <paramref name="popup"/> at <paramref name="height"/>; the button is left
    /// out when <paramref name="buttonCaption"/> is null.
    /// </summary>
    public static MessageBox build(RectTransform popup, MessageBoxMetrics metrics, float height, string? title, string bodyName,
        string? buttonCaption, string buttonColour = UISprites.BUTTON_TEAL, string buttonName = "BtnClose")
        => build(popup, metrics, height, title, bodyName, buttonCaption is null ? [] : [new MessageBoxButton(buttonName, buttonCaption, buttonColour)]);

    /// <summary>Builds the box under <paramref name="popup"/> at <paramref name="height"/> with a row of <paramref name="buttons"/>, centred.</summary>
    public static MessageBox build(RectTransform popup, MessageBoxMetrics metrics, float height, string? title, string bodyName,
        IReadOnlyList<MessageBoxButton> buttons)
    {
        // The veil fades with the box but does not zoom with it.
        UIKit.veil(popup);
        var box = popup.Child("Box");
        box.SizeDelta = new Vector2(metrics.Width, height);
        UIKit.shadowedPanel(box);

        Text? heading = null;
        if (title is not null)
        {
            heading = UIKit.label(box.Child("Title").PinTop(metrics.Padding, MessageBoxMetrics.TITLE_HEIGHT, metrics.Padding), title, MessageBoxMetrics.TITLE_FONT_SIZE, UISprites.INK, bold: true);
            heading.HorizontalOverflow = HorizontalWrapMode.Overflow;
            // The rule is centred on the line RULE_GAP under the title.
            float ruleLine = metrics.Padding + MessageBoxMetrics.TITLE_HEIGHT + MessageBoxMetrics.RULE_GAP;
            box.Child("Rule").Pin(Anchor.Top, MessageBoxMetrics.RULE_SIZE, new Vector2(0, MessageBoxMetrics.RULE_SIZE.Y / 2 - ruleLine))
                .Add(new Image { Color = UISprites.GOLD, RaycastTarget = false });
        }

        bool withButton = buttons.Count > 0;
        var body = box.Child(bodyName).Fill(left: metrics.Padding, right: metrics.Padding, top: metrics.BodyTopFor(title is not null), bottom: metrics.BodyBottom(withButton));
        var cells = box.PinRow(Anchor.Bottom, new Vector2(0, metrics.ButtonBottom), MessageBoxMetrics.BUTTON_SPACING,
            [.. buttons.Select(b => (b.Name, metrics.ButtonSize))]);
        var pills = cells.Select((cell, i) => UIKit.pill(cell, buttons[i].Colour, buttons[i].Caption, buttons[i].FontSize)).ToArray();
        return new MessageBox(box, heading, body, pills);
    }

    /// <summary>The centred message filling the body.</summary>
    public Text message(string text) => UIKit.label(Body, text, MessageBoxMetrics.MESSAGE_FONT_SIZE, UISprites.INK);
}
