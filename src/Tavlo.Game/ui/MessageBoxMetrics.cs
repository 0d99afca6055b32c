using System.Numerics;

namespace Tavlo.Game;

/// <summary>
/// The measures of a message box: its width, the padding above the title and at the sides, the gaps
/// from the title to the body and from the body to the button, and the button's size and lift.
/// The game's boxes are the rows below.
/// </summary>
public sealed record MessageBoxMetrics(float Width, float Padding, float BodyGap, float ButtonGap, Vector2 ButtonSize, float ButtonBottom)
{
    public const float TITLE_HEIGHT = 96;
    public const float TITLE_FONT_SIZE = 64;
    public const float MESSAGE_FONT_SIZE = 44;
    public const float RULE_GAP = 20;
    public static readonly Vector2 RULE_SIZE = new(560, 4);
    /// <summary>Between two pills of a button row.</summary>
    public const float BUTTON_SPACING = 40;

    public static readonly MessageBoxMetrics INFO = new(Width: 920, Padding: 72, BodyGap: 48, ButtonGap: 56, ButtonSize: new(360, 128), ButtonBottom: 64);
    public static readonly MessageBoxMetrics ENDING = new(Width: 920, Padding: 72, BodyGap: 48, ButtonGap: 40, ButtonSize: new(400, 128), ButtonBottom: 72);
    public static readonly MessageBoxMetrics NAME = new(Width: 920, Padding: 70, BodyGap: 49, ButtonGap: 40, ButtonSize: new(400, 128), ButtonBottom: 80);
    /// <summary>The share notice: the info box with wider pills for its two longer captions.</summary>
    public static readonly MessageBoxMetrics NOTICE = INFO with { ButtonSize = new(380, 128) };
    public static readonly MessageBoxMetrics CONFIRM = new(Width: 880, Padding: 56, BodyGap: 40, ButtonGap: 28, ButtonSize: new(340, 128), ButtonBottom: 64);
    public static readonly MessageBoxMetrics PANEL = new(Width: 940, Padding: 50, BodyGap: 24, ButtonGap: 30, ButtonSize: new(360, 130), ButtonBottom: 100);
    public static readonly MessageBoxMetrics SETTINGS = new(Width: 940, Padding: 64, BodyGap: 36, ButtonGap: 40, ButtonSize: new(360, 128), ButtonBottom: 64);
    public static readonly MessageBoxMetrics TERMS = new(Width: 960, Padding: 64, BodyGap: 40, ButtonGap: 40, ButtonSize: new(480, 128), ButtonBottom: 64);

    /// <summary>From the box's top to the body's top, with or without a title above the body.</summary>
    public float BodyTopFor(bool withTitle) => withTitle ? Padding + TITLE_HEIGHT + BodyGap : Padding;

    /// <summary>From the box's bottom to the body's bottom.</summary>
    public float BodyBottom(bool withButton) => withButton ? ButtonBottom + ButtonSize.Y + ButtonGap : ButtonBottom;

    /// <summary>The box's height around a body of <paramref name="bodyHeight"/>.</summary>
    public float BoxHeight(float bodyHeight, bool withButton) => BodyTopFor(withTitle: true) + bodyHeight + BodyBottom(withButton);
}
