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
        // A pinch before the title takes taps could press nothing for that reason alone. The title takes
        // them once the Japanese collation is ready, which is when it makes its models.
        program.WaitForLog("[Singleton] An instance of AppModel", 60);

        program.Play(new Gesture().MoveTo(540, 1200).Down(Gesture.Right).Pause(300).MoveTo(660, 1200).Pause(200).Up(Gesture.Right)
            .KeyDown("ctrl").Wheel(2).Wheel(-1).KeyUp("ctrl"));
        program.AssertNever(() => ProgramRoad.TermsShown(_road.Shot("1-title-after-pinching")), 2, "a pinch with the right button or Ctrl + wheel pressed the title");

        Assert.True(ProgramRoad.TermsShown(_road.OpenTerms(Gesture.Click(540, 1200), "2-terms")), "a quick click on the title did not open the terms");
        program.Click(540, 1578);
        program.WaitForLog("Scene \"Loading\" loaded", 10);

        program.WaitForLog("Scene \"Entry\" shown", 60);
        // Each page takes taps once its text is typed out; the fourth click opens the name box.
        _road.GrabUntil("3-pages", EntryScreens.HasPageText, 30);
        _road.Settled("3-pages");
        for (int page = 0; page < 4; page++)
            _road.PlayAndSettle(Gesture.Click(540, 1000), "3-pages");
        // The program takes input in the order it came, so the confirm needs no wait for the name.
        program.Click(540, 850);
        program.Play(Gesture.Type("Kaede Morx"));
        program.Play(Gesture.Keys("BackSpace", "i")); // a correction, in order
        _road.Settled("3-name-typed", changes: 200);
        program.Click(540, 1135);

        var saved = new PlayerModel.PlayerInfo();
        string record = Path.Combine(_road.Data, "playerdata.dat");
        program.WaitFor(() => File.Exists(record) && DataUtils.loadDataAES(record, ref saved) && saved.player_name is { Length: > 0 }, 30, "the name to be saved");
        Assert.Equal("Kaede Mori", saved.player_name);
        program.AssertNoErrorLines();
    }
}
