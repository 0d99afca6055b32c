using Tavlo.Engine.Hosting;

namespace Tavlo.Game.Tests;

/// <summary>The message box that <see cref="SaveErrorPopup"/> opens, found and closed as the player would.</summary>
internal static class SaveErrorBox
{
    public static InfoPopup? find(HeadlessHost host)
        => host.Engine.Scenes.FindObjectsOfType<InfoPopup>().FirstOrDefault(p => p.m_LbMessage?.Value is SaveErrorPopup.SAVE_ERROR_MESSAGE or SaveErrorPopup.LOAD_ERROR_MESSAGE);

    /// <summary>Steps until the box is open, presses its button and steps until its retry has run.</summary>
    public static string close(HeadlessHost host)
    {
        host.StepUntil(() => find(host) is not null, maxFrames: 120);
        var box = find(host) ?? throw new InvalidOperationException("No save error box is open");
        string message = box.m_LbMessage!.Value;
        box.m_PopupFx!.closePopup();
        host.StepUntil(() => box.IsDestroyed, maxFrames: 60);
        host.Step();
        return message;
    }
}
