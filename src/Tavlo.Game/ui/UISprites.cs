using System.Numerics;
using Tavlo.Engine.Graphics;

namespace Tavlo.Game;

/// <summary>
/// The interface pictures of the built-in resources ("_Images/_UI/"), through the picture cache: the
/// nine-sliced parchment panel, the pill buttons, the veil and the tap ripple. A missing picture
/// gives null (with a warning), and the element then draws as a plain colour.
/// </summary>
public static class UISprites
{
    public const string PANEL_PICTURE = "panel";
    public const string PANEL_DARK = "panel_dark";
    public const string BUTTON_GOLD = "button_gold";
    public const string BUTTON_TEAL = "button_teal";
    public const string BUTTON_GREY = "button_grey";
    public const string PRESSED_SUFFIX = "_pressed";
    public const string VEIL_PICTURE = "veil";
    public const string RIPPLE_PICTURE = "ripple";

    /// <summary>Corner slice of the panels (their radius is 24 px inside it).</summary>
    public const float PANEL_SLICE = 40;
    /// <summary>Round ends of the pill buttons.</summary>
    public const float BUTTON_SLICE = 56;

    public static readonly Color NIGHT = Color.ParseHex("#1E2347");
    public static readonly Color PARCHMENT = Color.ParseHex("#F4E9D2");
    public static readonly Color GOLD = Color.ParseHex("#D9A441");
    public static readonly Color TEAL = Color.ParseHex("#3FA7A0");
    public static readonly Color VERMILION = Color.ParseHex("#C8432B");
    public static readonly Color INK = Color.ParseHex("#1B1D33");
    /// <summary>The modal veil: the night indigo at 60 %.</summary>
    public static readonly Color VEIL_COLOR = NIGHT.WithAlpha(0.6f);

    public static Sprite? panel(bool dark = false) => load(dark ? PANEL_DARK : PANEL_PICTURE, new Vector4(PANEL_SLICE));

    /// <summary>A pill button: <paramref name="colour"/> is <see cref="BUTTON_GOLD"/>, <see cref="BUTTON_TEAL"/> or <see cref="BUTTON_GREY"/>.</summary>
    public static Sprite? button(string colour, bool pressed = false)
        => load(pressed ? colour + PRESSED_SUFFIX : colour, new Vector4(BUTTON_SLICE, 0, BUTTON_SLICE, 0));

    public static Sprite? veil() => load(VEIL_PICTURE, Vector4.Zero);

    public static Sprite? ripple() => load(RIPPLE_PICTURE, Vector4.Zero);

    /// <summary>The colour an element with <paramref name="sprite"/> draws in: white over the picture, <paramref name="fallback"/> without one.</summary>
    public static Color tint(Sprite? sprite, Color fallback) => sprite is null ? fallback : Color.White;

    private static Sprite? load(string name, Vector4 border) => PictureCache.load(ContentPaths.UI_FOLDER + name + ".png", border);
}
