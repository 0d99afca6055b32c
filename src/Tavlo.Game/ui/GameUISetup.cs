using Tavlo.Engine.Hosting;

namespace Tavlo.Game;

/// <summary>The presentation framework's part of the game's registration: the message box template, the tap effect and the keyboard's focus ring.</summary>
public static class GameUISetup
{
    public static void register(GameEngine engine)
    {
        PopupInfoTemplate.register(engine);
        TouchEffect.register(engine);
        FocusRing.register(engine);
    }
}
