using Tavlo.Engine.Objects;
using Tavlo.Engine.Platform;
using Tavlo.Engine.UI;

namespace Tavlo.Game;

/// <summary>
/// The settings popup of the title and the map: the music and effect volumes, the sound switch,
/// full screen and the window's size. Every change is applied and stored at once (the audio
/// manager stores the sound, the window its own size and mode); the popup shows what is in force
/// each time it opens and while it is open (F11 still works under it).
/// </summary>
public class SettingsPopup : Behaviour
{
    public const string ON = "オン";
    public const string OFF = "オフ";

    public PopupFx? m_PopupFx;
    public Slider? m_MusicSlider;
    public Slider? m_EffectSlider;
    public Text? m_MusicValue;
    public Text? m_EffectValue;
    public OTButton? m_SoundSwitch;
    public OTButton? m_FullscreenSwitch;
    public Text? m_SizeLabel;
    public OTButton? m_SizeSmaller;
    public OTButton? m_SizeLarger;

    private (bool Fullscreen, WindowSize Size)? m_ShownWindow;

    public bool IsShown => GameObject.ActiveInHierarchy && m_PopupFx is { m_IsHidding: false };

    public void showPopup()
    {
        GameRuntime.Log.Info("Settings shown");
        refresh();
        m_PopupFx?.showPopup();
    }

    public void hidePopup() => m_PopupFx?.hidePopup();

    public void onMusicVolume(float volume)
    {
        AudioManager.getInstance()?.setMusicVolume(volume);
        refresh();
    }

    public void onEffectVolume(float volume)
    {
        AudioManager.getInstance()?.setEffectVolume(volume);
        refresh();
    }

    public void switchSound()
    {
        AudioManager.getInstance()?.onOff();
        refresh();
    }

    public void switchFullscreen()
    {
        var window = Engine.Window;
        window.SetFullscreen(!window.IsFullscreen);
        refresh();
    }

    /// <summary>The next window size of the choices, <paramref name="steps"/> larger (negative: smaller).</summary>
    public void stepWindowSize(int steps)
    {
        var window = Engine.Window;
        var choices = WindowSize.Choices(window.ScreenSize, window.WindowedSize);
        int at = choices.IndexOf(window.WindowedSize) + steps;
        if (at < 0 || at >= choices.Count || window.IsFullscreen)
            return;
        window.SetWindowedSize(choices[at]);
        refresh();
    }

    protected override void Update()
    {
        var window = Engine.Window;
        if (m_ShownWindow != (window.IsFullscreen, window.WindowedSize))
            refresh();
    }

    /// <summary>Brings every control in line with what is in force.</summary>
    public void refresh()
    {
        var audio = AudioManager.getInstance();
        if (audio is not null)
        {
            showVolume(m_MusicSlider, m_MusicValue, audio.getMusicVolume());
            showVolume(m_EffectSlider, m_EffectValue, audio.getEffectVolume());
            showSwitch(m_SoundSwitch, audio.isEnable(), true);
        }

        var window = Engine.Window;
        m_ShownWindow = (window.IsFullscreen, window.WindowedSize);
        showSwitch(m_FullscreenSwitch, window.IsFullscreen, window.CanChange);
        var choices = WindowSize.Choices(window.ScreenSize, window.WindowedSize);
        int at = choices.IndexOf(window.WindowedSize);
        bool sizable = window.CanChange && !window.IsFullscreen;
        if (m_SizeLabel is not null)
            m_SizeLabel.Value = window.WindowedSize.ToString();
        if (m_SizeSmaller is not null)
            m_SizeSmaller.Interactable = sizable && at > 0;
        if (m_SizeLarger is not null)
            m_SizeLarger.Interactable = sizable && at < choices.Count - 1;
    }

    private static void showVolume(Slider? slider, Text? value, float volume)
    {
        slider?.SetValueWithoutNotify(volume);
        if (value is not null)
            value.Value = ((int)MathF.Round(volume * AudioManager.FULL_VOLUME)).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    // On is the teal pill, off the grey one.
    private static void showSwitch(OTButton? button, bool on, bool interactable)
    {
        if (button is null)
            return;
        button.Interactable = interactable;
        string colour = on ? UISprites.BUTTON_TEAL : UISprites.BUTTON_GREY;
        if (button.TargetGraphic is Image image)
        {
            var sprite = UISprites.button(colour);
            image.Sprite = sprite;
            image.Color = UISprites.tint(sprite, on ? UISprites.TEAL : UIKit.GREY);
        }
        button.PressedSprite = UISprites.button(colour, pressed: true);
        if (button.GameObject.GetComponentInChildren<Text>() is { } caption)
            caption.Value = on ? ON : OFF;
    }
}
