using Tavlo.Engine.Graphics;
using Tavlo.Showcase;

namespace Tavlo.EndToEnd.Tests;

[Collection(WindowCollection.Name)]
public sealed class WindowTests : IDisposable
{
    private readonly XDisplay _display;
    private readonly string _folder = Directory.CreateTempSubdirectory("tavlo-e2e-").FullName;

    public WindowTests(XDisplay display)
    {
        _display = display;
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string Shot => Path.Combine(_folder, "nested", "shot.png");

    private ProgramRun RunInWindow(params string[] args) => Succeeded(ProgramRun.Start, args);

    private ProgramRun RunShowcaseInWindow(params string[] args) => Succeeded(ProgramRun.StartShowcase, args);

    private ProgramRun Succeeded(Func<string?, string[], ProgramRun> start, string[] args)
    {
        Skip.If(_display.Name is null, _display.Unavailable);
        var run = start(_display.Name, args);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}:\n{run.Output}");
        Assert.True(!run.ErrorLines.Any(), $"error lines in the log:\n{run.Output}");
        return run;
    }

    [SkippableFact]
    public void TheShowcaseIsDrawnInItsColoursWithItsTexts()
    {
        RunShowcaseInWindow("--scene", ShowcaseScene.Name, "--screenshot", Shot, "--frames", "10");
        var shot = new Screenshot(Shot);
        Assert.Equal((540, 960), (shot.Width, shot.Height));

        // Reference pixels are halved in the default 540 × 960 window.
        (string Where, float X, float Y, Color Colour)[] plain =
        [
            ("background", 40, 740, ShowcaseScene.Background),
            ("header", 10, 10, ShowcaseScene.Header),
            ("button", ShowcaseScene.ButtonRect.X + 10, ShowcaseScene.ButtonRect.Y + 10, ShowcaseScene.ButtonFace),
            ("scroll view frame", ShowcaseScene.ScrollRect.X + 4, ShowcaseScene.ScrollRect.Y + 4, ShowcaseScene.ScrollBack),
            ("input field", ShowcaseScene.InputRect.X + 10, ShowcaseScene.InputRect.Y + 10, ShowcaseScene.InputBack),
        ];
        foreach (var (where, x, y, colour) in plain)
        {
            var pixel = shot.At((int)(x / 2), (int)(y / 2));
            Assert.True(Screenshot.Near(pixel, colour), $"{where}: {pixel} is not {colour.ToHex()}");
        }

        (string What, RectF Area, Color Ground)[] texts =
        [
            ("large title", Half(ShowcaseScene.HeaderRect), ShowcaseScene.Header),
            ("small text", Half(new RectF(90, 300, 900, 120)), ShowcaseScene.Background),
            ("button label", Half(ShowcaseScene.ButtonRect.Inflate(-20, -20)), ShowcaseScene.ButtonFace),
            ("kanji in the input field", Half(ShowcaseScene.InputRect.Inflate(-20, -20)), ShowcaseScene.InputBack),
        ];
        foreach (var (what, area, ground) in texts)
            Assert.True(shot.CountUnlike(area, ground) > 150, $"no {what} is drawn in {area}");
    }

    [SkippableFact]
    public void PicturesMovedWhenTheirPageIsPackedAgainOrMergedAreDrawnAsBeforeOnOnePage()
    {
        var run = RunShowcaseInWindow("--scene", AtlasShowcaseScene.Name, "--screenshot", Shot, "--frames", "24");
        // The square fits in no hole the tall ones left: the page is packed again instead of a second one made.
        Assert.Contains("Atlas pages with the square in the holes: 1", run.Output);
        Assert.Contains("Atlas pages with two more squares: 2", run.Output);
        // What the next scene keeps lived on both pages; the scene change moves it onto one.
        Assert.Contains("Atlas pages in the next scene: 1", run.Output);

        var shot = new Screenshot(Shot);
        for (int n = 0; n < AtlasShowcaseScene.Colours.Length; n++)
        {
            var centre = AtlasShowcaseScene.Place(n).Center;
            var pixel = shot.At((int)(centre.X / 2), (int)(centre.Y / 2));
            var expected = AtlasShowcaseScene.Kept.Contains(n) ? AtlasShowcaseScene.Colours[n] : Color.Black;
            Assert.True(Screenshot.Near(pixel, expected), $"picture {n}: {pixel} is not {expected.ToHex()}");
        }
    }

    [SkippableFact]
    public void AnotherWindowShapeLetterboxesTheReferenceScreen()
    {
        RunShowcaseInWindow("--scene", ShowcaseScene.Name, "--window-size", "600x600", "--screenshot", Shot, "--frames", "5");
        var shot = new Screenshot(Shot);
        Assert.Equal((600, 600), (shot.Width, shot.Height));

        // 600 / 1920 = 0.3125; the 337.5 pixel wide screen is centred, bars on both sides.
        Assert.True(Screenshot.Near(shot.At(20, 300), Color.Black), "left bar");
        Assert.True(Screenshot.Near(shot.At(580, 300), Color.Black), "right bar");
        Assert.True(Screenshot.Near(shot.At(300, 10), ShowcaseScene.Header), "header at the top of the screen");
        var button = ShowcaseScene.ButtonRect.Center;
        Assert.True(Screenshot.Near(shot.At((int)(131.25f + (button.X - 120) * 0.3125f), (int)(button.Y * 0.3125f)), ShowcaseScene.ButtonFace), "button");
    }

    [SkippableFact]
    public void FrameTimesArePrintedForTheEngineAndTheBareLoopInOneRun()
    {
        var run = RunShowcaseInWindow("--bench-frames", "20", "--bench-bare", "20");

        Assert.Matches(@"Frame times \(Tavlo\): frames 20: median \d+\.\d+ ms, p99 \d+\.\d+ ms", run.Output);
        Assert.Matches(@"Frame times \(bare raylib\): frames 20: median \d+\.\d+ ms, p99 \d+\.\d+ ms", run.Output);
    }

    [SkippableFact]
    public void TheLogIsAlsoWrittenIntoTheDataFolder()
    {
        string data = Directory.CreateTempSubdirectory("tavlo-log-").FullName;
        try
        {
            RunInWindow("--data-dir", data, "--frames", "5");

            string written = File.ReadAllText(Path.Combine(data, "tavlo.log"));
            Assert.Contains("Tavlo starting with scene", written);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [SkippableFact]
    public void WithoutASoundCardOnlyTheGamesOwnWarningIsPrinted()
    {
        var run = RunInWindow("--frames", "3");

        Skip.IfNot(run.Output.Contains("No sound device could be opened", StringComparison.Ordinal), "this machine has a sound device");
        Assert.DoesNotContain("ALSA lib", run.Output, StringComparison.Ordinal);
    }

    [SkippableFact]
    public void AWindowLargerThanTheScreenIsFittedToItKeepingItsShape()
    {
        var run = RunInWindow("--window-size", "1080x1920", "--screenshot", Shot, "--frames", "3");

        Assert.Contains("Window 1080×1920 does not fit the screen; opened at 576×1024", run.Output);
        var shot = new Screenshot(Shot);
        Assert.Equal((576, 1024), (shot.Width, shot.Height));
    }

    [SkippableFact]
    public void F11TogglesFullScreenAndEscapeLeavesIt()
    {
        Skip.If(_display.Name is null, _display.Unavailable);
        string data = Directory.CreateTempSubdirectory("tavlo-fullscreen-").FullName;
        try
        {
            using var program = new DrivenProgram(_display.Name, data, "--fullscreen");
            program.WaitForLog("Tavlo starting with scene", 30);
            Assert.Equal("1280 1024", program.Xdotool("getdisplaygeometry"));
            string id = program.Xdotool("search", "--onlyvisible", "--name", "^Tavlo$").Split('\n')[0];
            Assert.Contains("Geometry: 1280x1024", program.Xdotool("getwindowgeometry", id));

            program.Key("Escape");
            program.WaitForLog("Full screen off", 10);
            program.WaitFor(() => program.Xdotool("getwindowgeometry", id).Contains("Geometry: 540x960", StringComparison.Ordinal), 10, "a 540x960 window");

            program.Key("F11");
            program.WaitForLog("Full screen on", 10);
            program.WaitFor(() => program.Xdotool("getwindowgeometry", id).Contains("Geometry: 1280x1024", StringComparison.Ordinal), 10, "a full-screen window");
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void WithoutADisplayTheProgramSaysSoInsteadOfCrashing()
    {
        var run = ProgramRun.Start(display: null, "--frames", "1");

        Assert.Equal(1, run.ExitCode);
        Assert.Contains("DISPLAY is not set", run.Output);
    }

    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void WithoutJapaneseCollationTheProgramRefusesToStart(bool withWindow)
    {
        // Invariant globalization is refused before any window opens, with a display or without one.
        Skip.If(withWindow && _display.Name is null, _display.Unavailable);
        string data = Directory.CreateTempSubdirectory("tavlo-invariant-").FullName;
        try
        {
            var run = ProgramRun.StartWith(new Dictionary<string, string> { ["DOTNET_SYSTEM_GLOBALIZATION_INVARIANT"] = "1" }, withWindow ? _display.Name : null,
                "--data-dir", data, "--frames", "600");

            Assert.Equal(1, run.ExitCode);
            Assert.Contains("Japanese collation needs ICU", run.Output);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Theory]
    [InlineData("--scene", null, "--scene needs a value")]
    [InlineData("--servant", "twelve", "--servant needs a servant id")]
    [InlineData("--window-size", "wide", "--window-size needs WIDTHxHEIGHT")]
    public void BadOptionsAreExplainedBeforeAnyWindowOpens(string option, string? value, string message)
    {
        var run = ProgramRun.Start(display: null, value is null ? [option] : [option, value]);

        Assert.Equal(2, run.ExitCode);
        Assert.Contains(message, run.Output);
    }

    [Fact]
    public void TheShowcaseProgramExplainsItsOwnBadOptionsAndThePrograms()
    {
        foreach (var (args, message) in new[] { (new[] { "--bench-bare", "many" }, "--bench-bare needs a whole number"), (["--frames", "0"], "--frames needs a whole number") })
        {
            var run = ProgramRun.StartShowcase(display: null, args);

            Assert.Equal(2, run.ExitCode);
            Assert.Contains(message, run.Output);
        }
    }

    private static RectF Half(RectF r) => new(r.X / 2, r.Y / 2, r.Width / 2, r.Height / 2);
}
