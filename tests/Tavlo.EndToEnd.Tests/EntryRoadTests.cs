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

    private readonly ProgramRoad _road;

    public EntryRoadTests(XDisplay display) => _road = new ProgramRoad(display, "entry-road");

    public void Dispose() => _road.Dispose();

    [SkippableFact]
    public void ANewPlayerReachesThePracticeCaptureThroughNameGenderMovieAndPages()
    {
        var program = _road.Start(["xdotool", "xclip", "ffmpeg"]);

        program.WaitForLog("Scene \"Start\" loaded", 30);
        Assert.True(ProgramRoad.TermsShown(_road.OpenTerms(Gesture.Press(540, 1200), "0-terms")), "a tap on the title did not open the terms");
        program.Press(540, 1578); // accept the terms: on to loading, then entry
        program.WaitForLog("Scene \"Entry\" shown", 60);
        // Each page takes taps once its text is typed out; the fourth tap opens the name box.
        pageTyped();
        notBlank(_road.PlayAndSettle(Gesture.Press(540, 1000), "1-tutorial"));
        for (int page = 0; page < 3; page++)
            _road.PlayAndSettle(Gesture.Press(540, 1000), "1-tutorial");

        program.Clipboard("山田 花子");
        notBlank(_road.PlayAndSettle(Gesture.Press(540, 850).Then(Gesture.Paste()), "2-name-pasted", changes: 200));
        // The gender page slides in over the name's: photographed once it holds still.
        var female = _road.PlayAndSettle(Gesture.Press(540, 1135), "3-gender-female", EntryScreens.Carousel);
        Assert.True(File.Exists(Path.Combine(_road.Data, "playerdata.dat")), "the name was not saved");

        // An ordinary swipe, not a flick: 270 reference pixels to the left over 0.3 s.
        program.Play(Gesture.Swipe((680, 900), (410, 900), ms: 300));
        _road.GrabUntil("3-gender-swipe", s => female.CountDifferent(s, EntryScreens.Carousel) > 5000, 30);
        var turned = _road.Settled("3-gender-swipe", EntryScreens.Carousel);
        notBlank(turned);
        Assert.True(female.CountDifferent(turned, EntryScreens.Carousel) > 5000, "the carousel did not turn on an ordinary swipe");
        program.Press(540, 1708);
        // The second page set, then the movie; then the third, whose capture page opens the practice capture.
        _road.GrabUntil("3b-second-set", EntryScreens.HasPageText, 30);
        program.PlayUntil(Gesture.Press(540, 1000), () => EntryScreens.MovieShown(_road.Shot("4-movie")), "the opening movie", 120);
        notBlank(_road.Shot("4-movie"));
        program.PlayUntil(Gesture.Press(540, 1000), () => program.Output.Contains("Scene \"servant_get1\" loaded", StringComparison.Ordinal), "the practice capture", 180);
        program.WaitForLog("Scene \"servant_get1\" shown", 30);
        _road.Shot("5-capture");

        program.AssertNoErrorLines();
    }

    /// <summary>The first page of the page set once its text is typed out.</summary>
    private void pageTyped()
    {
        _road.GrabUntil("1-tutorial-typing", EntryScreens.HasPageText, 30);
        _road.Settled("1-tutorial-typing");
    }

    private static void notBlank(Screenshot shot) => Assert.True(shot.CountUnlike(new RectF(0, 0, shot.Width, shot.Height), Night) > 5000, "the window shows almost nothing");
}
