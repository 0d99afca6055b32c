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
    private readonly XDisplay _display;
    private readonly string _data = Directory.CreateTempSubdirectory("tavlo-quick-").FullName;
    private readonly string _shots = Path.Combine(AppContext.BaseDirectory, "quick-input");
    private DrivenProgram? _program;

    public QuickInputTests(XDisplay display)
    {
        _display = display;
        Directory.CreateDirectory(_shots);
    }

    public void Dispose()
    {
        _program?.Dispose();
        Directory.Delete(_data, recursive: true);
    }

    [SkippableFact]
    public void QuickClicksAndANameTypedInOneBurstReachTheEntryWhilePinchFingersPressNothing()
    {
        Skip.If(_display.Name is null, _display.Unavailable);
        foreach (string tool in new[] { "xdotool", "ffmpeg" })
            Skip.If(XDisplay.FindOnPath(tool) is null, tool + " is not installed");
        var program = _program = new DrivenProgram(_display.Name!, _data);
        program.WaitForLog("Scene \"Start\" loaded", 30);
        Thread.Sleep(1500); // the title ignores taps for its first moments

        var (x, y) = (program.Window.X + 270, program.Window.Y + 600);
        program.Xdotool("mousemove", $"{x}", $"{y}", "mousedown", "3", "sleep", "0.3", "mousemove", $"{x + 60}", $"{y}", "sleep", "0.2", "mouseup", "3");
        program.Xdotool("keydown", "ctrl", "click", "4", "click", "4", "click", "5", "keyup", "ctrl");
        Thread.Sleep(1000);
        Assert.False(termsShown(shot(program, "1-title-after-pinching")), "a pinch with the right button or Ctrl + wheel pressed the title");

        program.Click(540, 1200, 1.5);
        Assert.True(termsShown(shot(program, "2-terms")), "a quick click on the title did not open the terms");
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
        shot(program, "3-name-typed");
        program.Click(540, 1135, 1.2);

        var saved = new PlayerModel.PlayerInfo();
        Assert.True(DataUtils.loadDataAES(Path.Combine(_data, "playerdata.dat"), ref saved), "the saved record could not be read");
        Assert.Equal("Kaede Mori", saved.player_name);
        program.AssertNoErrorLines();
    }

    private static bool termsShown(Screenshot shot) => Screenshot.Near(shot.At(40, 480), UISprites.PARCHMENT, tolerance: 24);

    private Screenshot shot(DrivenProgram program, string name) => program.Shot(Path.Combine(_shots, name + ".png"));
}
