using Tavlo.Engine.Hosting;

namespace Tavlo.Game;

/// <summary>The presentation framework's part of the game's registration: the message box template and the tap effect.</summary>
public static class GameUISetup
{
    public static void register(GameEngine engine)
    {
        PopupInfoTemplate.register(engine);
        TouchEffect.register(engine);
    }
}
