using Tavlo.Engine.Graphics;
using Tavlo.Engine.Typography;
using Tavlo.Engine.UI;

namespace Tavlo.Game;

/// <summary>
/// The game's interface pieces, each put on a rectangle the layout has placed: the pill button, the
/// label, the sliced panel, the veil and the picture. Missing interface pictures draw as plain colours.
/// </summary>
public static class UIKit
{
    /// <summary>The caption of every back button: one spelling across the scenes.</summary>
    public const string BACK_LABEL = "もどる";

    private static readonly Color SHADOW = new(0.04f, 0.05f, 0.12f, 0.45f);
    /// <summary>The grey pill's colour when its picture is missing.</summary>
    public static readonly Color GREY = Color.ParseHex("#8A8C99");

    /// <summary>A pill button of <paramref name="colour"/> (<see cref="UISprites.BUTTON_GOLD"/>, <see cref="UISprites.BUTTON_TEAL"/> or <see cref="UISprites.BUTTON_GREY"/>) with its caption in a "Label" child.</summary>
    public static OTButton pill(RectTransform at, string colour, string caption, float fontSize = 48)
    {
        var sprite = UISprites.button(colour);
        at.Add(new Image { Sprite = sprite, Type = ImageType.Sliced, Color = UISprites.tint(sprite, fallback(colour)) });
        var button = at.Add(new OTButton { PressedSprite = UISprites.button(colour, pressed: true), PressedColor = Color.White });
        // Ink on the gold pill, parchment on the others.
        label(at.Child("Label").Fill(), caption, fontSize, colour == UISprites.BUTTON_GOLD ? UISprites.INK : UISprites.PARCHMENT, bold: true);
        return button;
    }

    public static Text label(RectTransform at, string text, float size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = false)
        => at.Add(new Text { Value = text, FontSize = size, Color = color, Bold = bold, Alignment = alignment });

    /// <summary>The nine-sliced parchment panel (night indigo when <paramref name="dark"/>), a backdrop that lets presses through.</summary>
    public static Image panel(RectTransform at, bool dark = false)
    {
        var sprite = UISprites.panel(dark);
        return at.Add(new Image { Sprite = sprite, Type = ImageType.Sliced, Color = UISprites.tint(sprite, dark ? UISprites.NIGHT : UISprites.PARCHMENT), RaycastTarget = false });
    }

    /// <summary>A soft drop shadow and the parchment panel filling <paramref name="box"/>; answers the panel.</summary>
    public static Image shadowedPanel(RectTransform box)
    {
        box.Child("Shadow").Fill(left: -10, right: -10, top: 2, bottom: -22).Add(new Image { Sprite = UISprites.panel(), Type = ImageType.Sliced, Color = SHADOW, RaycastTarget = false });
        return panel(box.Child("Panel").Fill());
    }

    /// <summary>The indigo veil over the whole of <paramref name="parent"/>, swallowing every press.</summary>
    public static Image veil(RectTransform parent)
    {
        var sprite = UISprites.veil();
        return parent.Child("Veil").Fill().Add(new Image { Sprite = sprite, Color = UISprites.tint(sprite, UISprites.VEIL_COLOR), RaycastTarget = true });
    }

    /// <summary>A picture that presses go through; <paramref name="sprite"/> may come later.</summary>
    public static Image picture(RectTransform at, Sprite? sprite, bool preserveAspect = true)
        => at.Add(new Image { Sprite = sprite, PreserveAspect = preserveAspect, RaycastTarget = false });

    private static Color fallback(string colour) => colour switch
    {
        UISprites.BUTTON_GOLD => UISprites.GOLD,
        UISprites.BUTTON_TEAL => UISprites.TEAL,
        _ => GREY,
    };
}
