using System.Numerics;
using Tavlo.Engine.Graphics;
using Tavlo.Engine.Input;
using Tavlo.Engine.Typography;
using Tavlo.Engine.UI;

namespace Tavlo.Game;

/// <summary>
/// The settings popup in the message box's look (a row each: a caption on the left, its control on
/// the right; the close pill, also Esc, at the bottom) and the gear button that opens it, pinned to
/// the top right corner of the screen, clear of the title's and the map's own controls.
/// </summary>
public static class SettingsPopupLayout
{
    public const string TITLE = "設定";
    public const string MUSIC = "音楽";
    public const string EFFECTS = "効果音";
    public const string SOUND = "サウンド";
    public const string FULLSCREEN = "フルスクリーン";
    public const string WINDOW_SIZE = "ウィンドウサイズ";
    public const string CLOSE = "閉じる";
    public const string SMALLER = "＜";
    public const string LARGER = "＞";
    /// <summary>With the message boxes, above the title's blockers and under its quit question.</summary>
    public const int SORTING_ORDER = 50;

    public static readonly Vector2 GEAR_SIZE = new(128, 128);
    /// <summary>From the top right corner: level with the map's name plate.</summary>
    public static readonly Vector2 GEAR_OFFSET = new(-36, -59);

    private const float ROW_HEIGHT = 124;
    private const float LABEL_WIDTH = 330;
    private const float LABEL_FONT_SIZE = 40;
    private const float SLIDER_WIDTH = 380;
    private const float KNOB_SIZE = 64;
    private const float VALUE_WIDTH = 90;
    private static readonly Vector2 SWITCH_SIZE = new(220, 100);
    private static readonly Vector2 ARROW_SIZE = new(120, 100);
    private const float SIZE_LABEL_WIDTH = 220;
    private static readonly Color TRACK = UISprites.INK.WithAlpha(0.18f);

    /// <summary>The popup under <paramref name="parent"/> (a full-screen canvas), hidden until its gear is pressed.</summary>
    public static SettingsPopup build(RectTransform parent)
    {
        var root = parent.Child("SettingsPopup").Fill();
        root.GameObject.SetActive(false);
        root.Add(new Canvas { SortingOrder = SORTING_ORDER, OverrideSorting = true });
        var group = root.Add(new CanvasGroup());
        var metrics = MessageBoxMetrics.SETTINGS;
        var box = MessageBox.build(root, metrics, metrics.BoxHeight(5 * ROW_HEIGHT, withButton: true), TITLE, "Rows", CLOSE);
        var rows = box.Body;
        var fx = root.Add(new PopupFx { mObjContent = box.Box.GameObject, mCanvasGroup = group });
        var popup = root.Add(new SettingsPopup { m_PopupFx = fx });

        var music = row(rows, 0, "Music", MUSIC);
        (popup.m_MusicSlider, popup.m_MusicValue) = slider(music);
        popup.m_MusicSlider.OnValueChanged.AddListener(popup.onMusicVolume);
        var effects = row(rows, 1, "Effects", EFFECTS);
        (popup.m_EffectSlider, popup.m_EffectValue) = slider(effects);
        popup.m_EffectSlider.OnValueChanged.AddListener(popup.onEffectVolume);

        popup.m_SoundSwitch = UIKit.pill(row(rows, 2, "Sound", SOUND).Child("BtnSound").Pin(Anchor.Left, SWITCH_SIZE), UISprites.BUTTON_TEAL, SettingsPopup.ON, LABEL_FONT_SIZE);
        popup.m_SoundSwitch.OnClick.AddListener(popup.switchSound);
        popup.m_FullscreenSwitch = UIKit.pill(row(rows, 3, "Fullscreen", FULLSCREEN).Child("BtnFullscreen").Pin(Anchor.Left, SWITCH_SIZE), UISprites.BUTTON_GREY, SettingsPopup.OFF, LABEL_FONT_SIZE);
        popup.m_FullscreenSwitch.OnClick.AddListener(popup.switchFullscreen);

        var size = row(rows, 4, "WindowSize", WINDOW_SIZE);
        popup.m_SizeSmaller = UIKit.pill(size.Child("BtnSmaller").Pin(Anchor.Left, ARROW_SIZE), UISprites.BUTTON_TEAL, SMALLER, LABEL_FONT_SIZE);
        popup.m_SizeSmaller.OnClick.AddListener(() => popup.stepWindowSize(-1));
        popup.m_SizeLabel = UIKit.label(size.Child("Size").Pin(Anchor.Left, new Vector2(SIZE_LABEL_WIDTH, ROW_HEIGHT), new Vector2(ARROW_SIZE.X, 0)), "", LABEL_FONT_SIZE, UISprites.INK, bold: true);
        popup.m_SizeLarger = UIKit.pill(size.Child("BtnLarger").Pin(Anchor.Left, ARROW_SIZE, new Vector2(ARROW_SIZE.X + SIZE_LABEL_WIDTH, 0)), UISprites.BUTTON_TEAL, LARGER, LABEL_FONT_SIZE);
        popup.m_SizeLarger.OnClick.AddListener(() => popup.stepWindowSize(1));

        var close = box.Button!;
        close.PressKeys.Add(Key.Escape);
        close.OnClick.AddListener(popup.hidePopup);
        return popup;
    }

    /// <summary>The gear that opens <paramref name="popup"/>; on a canvas of its own at <paramref name="sortingOrder"/> when given (above a scene's blockers).</summary>
    public static OTButton gear(RectTransform parent, SettingsPopup popup, int? sortingOrder = null)
    {
        var at = parent.Child("BtnSettings").Pin(Anchor.TopRight, GEAR_SIZE, GEAR_OFFSET);
        if (sortingOrder is { } order)
            at.Add(new Canvas { SortingOrder = order, OverrideSorting = true });
        at.Add(new Image { Sprite = SettingsPictures.gear() });
        var button = at.Add(new OTButton());
        button.OnClick.AddListener(popup.showPopup);
        return button;
    }

    /// <summary>Row <paramref name="index"/> of the body: its caption, and the rectangle right of it for the control (answered).</summary>
    private static RectTransform row(RectTransform rows, int index, string name, string caption)
    {
        var line = rows.Child(name).PinTop(index * ROW_HEIGHT, ROW_HEIGHT);
        UIKit.label(line.Child("Caption").Pin(Anchor.Left, new Vector2(LABEL_WIDTH, ROW_HEIGHT)), caption, LABEL_FONT_SIZE, UISprites.INK, TextAnchor.MiddleLeft, bold: true);
        return line.Child("Control").Fill(left: LABEL_WIDTH);
    }

    /// <summary>A volume slider across the control's rectangle (a tap anywhere on its height counts) and its value in percent at the right.</summary>
    private static (Slider, Text) slider(RectTransform control)
    {
        var root = control.Child("Slider").Pin(Anchor.Left, new Vector2(SLIDER_WIDTH, ROW_HEIGHT));
        root.Add(new Image { Color = Color.Clear });
        float barInset = (ROW_HEIGHT - SettingsPictures.BAR_HEIGHT) / 2;
        var bar = SettingsPictures.bar();
        var track = root.Child("Track").Fill(left: KNOB_SIZE / 2, right: KNOB_SIZE / 2, top: barInset, bottom: barInset);
        track.Add(new Image { Sprite = bar, Type = ImageType.Sliced, Color = TRACK, RaycastTarget = false });
        var fill = track.Child("Fill").Fill();
        fill.Add(new Image { Sprite = bar, Type = ImageType.Sliced, Color = UISprites.GOLD, RaycastTarget = false });
        var handle = track.Child("Handle").Pin(Anchor.Left, new Vector2(KNOB_SIZE));
        var knob = handle.Add(new Image { Sprite = SettingsPictures.knob(), RaycastTarget = false });
        var slider = root.Add(new Slider { TargetGraphic = knob, PressScale = 1, TrackRect = track, FillRect = fill, HandleRect = handle });
        var value = UIKit.label(control.Child("Value").Pin(Anchor.Right, new Vector2(VALUE_WIDTH, ROW_HEIGHT)), "", LABEL_FONT_SIZE, UISprites.INK, TextAnchor.MiddleRight, bold: true);
        return (slider, value);
    }
}
