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

    private readonly XDisplay _display;
    private readonly string _data = Directory.CreateTempSubdirectory("tavlo-entry-").FullName;
    private readonly string _shots = Path.Combine(AppContext.BaseDirectory, "entry-road");
    private DrivenProgram? _program;

    public EntryRoadTests(XDisplay display)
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
    public void ANewPlayerReachesThePracticeCaptureThroughNameGenderMovieAndPages()
    {
        Skip.If(_display.Name is null, _display.Unavailable);
        foreach (string tool in new[] { "xdotool", "xclip", "ffmpeg" })
            Skip.If(!onPath(tool), tool + " is not installed");
        var program = _program = new DrivenProgram(_display.Name!, _data);

        program.WaitForLog("Scene \"Start\" loaded", 30);
        Thread.Sleep(1500); // the title ignores taps for its first moments
        program.Tap(540, 1200, 2); // title → terms
        program.Tap(540, 1578, 0); // accept the terms: on to loading, then entry
        program.WaitForLog("Scene \"Entry\" loaded", 60);
        Thread.Sleep(1500);
        program.Tap(540, 1000, 0.15);
        notBlank(shot(program, "1-tutorial-typing"));
        Thread.Sleep(2000);
        for (int page = 0; page < 3; page++)
            program.Tap(540, 1000, 2.5);

        program.Tap(540, 850, 0.3);
        program.Run("bash", "-c", "printf '山田 花子' | xclip -loops 1 -selection clipboard >/dev/null 2>&1"); // Held keys: the window reads the keyboard once a frame.
        program.Xdotool("keydown", "ctrl");
        Thread.Sleep(100);
        program.Xdotool("keydown", "v");
        Thread.Sleep(150);
        program.Xdotool("keyup", "v", "keyup", "ctrl");
        Thread.Sleep(500);
        notBlank(shot(program, "2-name-pasted"));
        program.Tap(540, 1135, 1.2);
        Assert.True(File.Exists(Path.Combine(_data, "playerdata.dat")), "the name was not saved");

        // An ordinary swipe, not a flick: 270 reference pixels to the left over 0.3 s.
        var female = shot(program, "3-gender-female");
        program.Xdotool("mousemove", $"{program.Window.X + 340}", $"{program.Window.Y + 450}", "mousedown", "1");
        for (int step = 1; step <= 6; step++)
        {
            Thread.Sleep(50);
            program.Xdotool("mousemove", $"{program.Window.X + 340 - step * 135 / 6}", $"{program.Window.Y + 450}");
        }
        Thread.Sleep(30);
        program.Xdotool("mouseup", "1");
        Thread.Sleep(1200);
        var turned = shot(program, "3-gender-swipe");
        notBlank(turned);
        Assert.True(female.CountDifferent(turned, new RectF(70, 150, 400, 520)) > 5000, "the carousel did not turn on an ordinary swipe");
        program.Tap(540, 1708, 2.5);
        notBlank(shot(program, "3b-second-set"));

        for (int page = 0; page < 3; page++)
            program.Tap(540, 1000, 2.5);
        Thread.Sleep(3000);
        notBlank(shot(program, "4-movie"));
        Thread.Sleep(13000);
        for (int page = 0; page < 4; page++)
            program.Tap(540, 1000, 2.5);
        program.WaitForLog("Scene \"servant_get1\" loaded", 30);
        Thread.Sleep(1000);
        shot(program, "5-capture");

        program.AssertNoErrorLines();
    }

    private Screenshot shot(DrivenProgram program, string name) => program.Shot(Path.Combine(_shots, name + ".png"));

    private static void notBlank(Screenshot shot) => Assert.True(shot.CountUnlike(new RectF(0, 0, shot.Width, shot.Height), Night) > 5000, "the window shows almost nothing");

    private static bool onPath(string tool) => XDisplay.FindOnPath(tool) is not null;
}
