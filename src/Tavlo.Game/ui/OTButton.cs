using Tavlo.Engine.UI;

namespace Tavlo.Game;

/// <summary>The game's push button: every click first plays its press sound (the disabled one when not interactable).</summary>
public class OTButton : Button
{
    public const string DEFAULT_PRESS_SOUND = "sfx_press";

    public string mPressSound = DEFAULT_PRESS_SOUND;
    public string mPressSoundDisable = "";

    public string PressSound
    {
        get => mPressSound;
        set => mPressSound = value;
    }

    public override void OnPointerClick(PointerEventData eventData)
    {
        AudioManager.playEffect(IsInteractable() ? mPressSound : mPressSoundDisable, 1.0f);
        base.OnPointerClick(eventData);
    }
}
