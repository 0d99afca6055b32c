using Tavlo.Engine.Graphics;
using Tavlo.Game;

namespace Tavlo.EndToEnd.Tests;

/// <summary>
/// Input quicker than a frame in the real program on the test display: clicks whose press and
/// release arrive together (as a touchpad tap sends them), a name typed as one burst of key events,
/// and the mouse's stand-ins for a pinch, which must never press the interface. Pictures stay in the
/// test output folder ("quick-input").
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class QuickInputTests : IDisposable
{
    private readonly ProgramRoad _road;

    public QuickInputTests(XDisplay display) => _road = new ProgramRoad(display, "quick-input");

    public void Dispose() => _road.Dispose();

    [SkippableFact]
    public void QuickClicksAndANameTypedInOneBurstReachTheEntryWhilePinchFingersPressNothing()
    {
        var program = _road.Start(["xdotool", "ffmpeg"]);
        program.WaitForLog("Scene \"Start\" loaded", 30);
        // The title takes no taps until it has the event's clock, and shows no sign when it has: a pinch
        // this early could press nothing for that reason alone, so it waits the title's usual moments.
        Thread.Sleep(1500);

        var (x, y) = (program.Window.X + 270, program.Window.Y + 600);
        program.Xdotool("mousemove", $"{x}", $"{y}", "mousedown", "3", "sleep", "0.3", "mousemove", $"{x + 60}", $"{y}", "sleep", "0.2", "mouseup", "3");
        program.Xdotool("keydown", "ctrl", "click", "4", "click", "4", "click", "5", "keyup", "ctrl");
        Thread.Sleep(1000);
        Assert.False(ProgramRoad.TermsShown(_road.Shot("1-title-after-pinching")), "a pinch with the right button or Ctrl + wheel pressed the title");

        Assert.True(ProgramRoad.TermsShown(_road.OpenTerms(() => program.Click(540, 1200, 0), "2-terms")), "a quick click on the title did not open the terms");
        program.Click(540, 1578, 0);
        program.WaitForLog("Scene \"Loading\" loaded", 10);

        program.WaitForLog("Scene \"Entry\" loaded", 60);
        Thread.Sleep(1500);
        program.Click(540, 1000, 2);
        for (int page = 0; page < 3; page++)
            program.Click(540, 1000, 2.5);
        program.Click(540, 850, 0.3);
        program.TypeQuickly("Kaede Morx");
        program.Xdotool("key", "--delay", "0", "BackSpace", "i"); // a correction, in order
        Thread.Sleep(500);
        _road.Shot("3-name-typed");
        program.Click(540, 1135, 1.2);

        var saved = new PlayerModel.PlayerInfo();
        Assert.True(DataUtils.loadDataAES(Path.Combine(_road.Data, "playerdata.dat"), ref saved), "the saved record could not be read");
        Assert.Equal("Kaede Mori", saved.player_name);
        program.AssertNoErrorLines();
    }
}
