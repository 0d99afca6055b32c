using Tavlo.Engine.Graphics;

namespace Tavlo.EndToEnd.Tests;

/// <summary>
/// A new player's road from the title to the practice capture, in the real program on the test
/// display from a fresh data folder, driven with xdotool and xclip and photographed with ffmpeg's
/// screen grab. The pictures stay in the test output folder ("entry-road") for a look.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class EntryRoadTests : IDisposable
{
    private static readonly Color Night = Color.ParseHex("#1E2347");
    private static readonly RectF Carousel = new(70, 150, 400, 520);

    private readonly ProgramRoad _road;

    public EntryRoadTests(XDisplay display) => _road = new ProgramRoad(display, "entry-road");

    public void Dispose() => _road.Dispose();

    [SkippableFact]
    public void ANewPlayerReachesThePracticeCaptureThroughNameGenderMovieAndPages()
    {
        var program = _road.Start(["xdotool", "xclip", "ffmpeg"]);

        program.WaitForLog("Scene \"Start\" loaded", 30);
        Assert.True(ProgramRoad.TermsShown(_road.OpenTerms(() => program.Tap(540, 1200, 0), "0-terms")), "a tap on the title did not open the terms");
        program.Tap(540, 1578, 0); // accept the terms: on to loading, then entry
        program.WaitForLog("Scene \"Entry\" loaded", 60);
        Thread.Sleep(1500);
        program.Tap(540, 1000, 0.15);
        notBlank(_road.Shot("1-tutorial-typing"));
        Thread.Sleep(2000);
        for (int page = 0; page < 3; page++)
            program.Tap(540, 1000, 2.5);

        program.Tap(540, 850, 0.3);
        program.PasteHeld("山田 花子");
        notBlank(_road.Shot("2-name-pasted"));
        program.Tap(540, 1135, 0);
        program.WaitFor(() => File.Exists(Path.Combine(_road.Data, "playerdata.dat")), 30, "the name to be saved");
        Assert.True(File.Exists(Path.Combine(_road.Data, "playerdata.dat")), "the name was not saved");
        // The gender page slides in over the name's: photographed once it holds still.
        var female = settled("3-gender-female");

        // An ordinary swipe, not a flick: 270 reference pixels to the left over 0.3 s.
        program.Xdotool("mousemove", $"{program.Window.X + 340}", $"{program.Window.Y + 450}", "mousedown", "1");
        for (int step = 1; step <= 6; step++)
        {
            Thread.Sleep(50);
            program.Xdotool("mousemove", $"{program.Window.X + 340 - step * 135 / 6}", $"{program.Window.Y + 450}");
        }
        Thread.Sleep(30);
        program.Xdotool("mouseup", "1");
        _road.GrabUntil("3-gender-swipe", s => female.CountDifferent(s, Carousel) > 5000, 10);
        var turned = settled("3-gender-swipe");
        notBlank(turned);
        Assert.True(female.CountDifferent(turned, Carousel) > 5000, "the carousel did not turn on an ordinary swipe");
        program.Tap(540, 1708, 2.5);
        notBlank(_road.Shot("3b-second-set"));

        for (int page = 0; page < 3; page++)
            program.Tap(540, 1000, 2.5);
        Thread.Sleep(3000);
        notBlank(_road.Shot("4-movie"));
        Thread.Sleep(13000);
        for (int page = 0; page < 4; page++)
            program.Tap(540, 1000, 2.5);
        program.WaitForLog("Scene \"servant_get1\" loaded", 30);
        Thread.Sleep(1000);
        _road.Shot("5-capture");

        program.AssertNoErrorLines();
    }

    /// <summary>The window once two grabs in a row show the carousel alike (at most 10 s).</summary>
    private Screenshot settled(string name)
    {
        var last = _road.Shot(name);
        return _road.GrabUntil(name, shot =>
        {
            bool still = last.CountDifferent(shot, Carousel) < 100;
            last = shot;
            return still;
        }, 10);
    }

    private static void notBlank(Screenshot shot) => Assert.True(shot.CountUnlike(new RectF(0, 0, shot.Width, shot.Height), Night) > 5000, "the window shows almost nothing");
}
