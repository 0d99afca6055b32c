using Tavlo.ContentServer;
using Tavlo.Engine.Graphics;
using Tavlo.Game;
using Tavlo.Settings;

namespace Tavlo.EndToEnd.Tests;

[Collection(WindowCollection.Name)]
public sealed class EventEndingTests : IAsyncLifetime
{
    // At 60 frames a second: past the first status check (30 s) and the popup's zoom.
    private const int FramesPastFirstCheck = 2400;

    // The first status check runs at once: what waits for it comes well before the next check, 30 s
    // later, even on a busy machine; a first check left to the interval would come after this.
    private const int BeforeTheFirstInterval = 20;

    private readonly XDisplay _display;
    private readonly string _folder = Directory.CreateTempSubdirectory("tavlo-e2e-ending-").FullName;
    private ContentServerHost _server = null!;

    public EventEndingTests(XDisplay display)
    {
        _display = display;
    }

    private string ServerRoot => Path.Combine(_folder, "server");

    private string DataDir => Path.Combine(_folder, "data");

    private string Shot => Path.Combine(_folder, "warning.png");

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(ServerRoot);
        Directory.CreateDirectory(DataDir);
        StatusFile.Write(ServerRoot, "normal", TavloSettings.Load());
        _server = await ContentServerHost.StartAsync(ServerRoot);
    }

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        Directory.Delete(_folder, recursive: true);
    }

    [SkippableFact]
    public void WithTheWarningStatusTheTitleOfAPlayerPastTheTutorialShowsTheWarningPopup()
    {
        Skip.If(_display.Name is null, _display.Unavailable);
        StatusFile.Write(ServerRoot, "warning", TavloSettings.Load());
        File.WriteAllText(Path.Combine(DataDir, "preferences.json"), """{ "TERM_CONFIRM": 1, "TUTORIAL_END": 1 }""");

        var run = ProgramRun.Start(_display.Name,
            "--data-dir", DataDir, "--content-server", _server.BaseUrl, "--event-end", "2099-01-01",
            "--frames", FramesPastFirstCheck.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", Shot);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}:\n{run.Output}");
        // The controller reports the warning popup at error level; nothing else may be an error.
        var errors = run.ErrorLines.Where(l => !l.Contains("SHOW WARNING", StringComparison.Ordinal)).ToList();
        Assert.True(errors.Count == 0, $"error lines in the log:\n{string.Join('\n', errors)}");
        Assert.Contains(run.ErrorLines, l => l.Contains("SHOW WARNING", StringComparison.Ordinal));

        var shot = new Screenshot(Shot);
        Assert.Equal((540, 960), (shot.Width, shot.Height));
        // Reference pixels are halved in the default window. The box (920 × 720) is centred.
        Assert.True(Screenshot.Near(shot.At(80, 605), UISprites.PARCHMENT, tolerance: 24), $"the popup's parchment at (80, 605) is {shot.At(80, 605)}");
        Assert.True(shot.CountUnlike(new RectF(76, 336, 388, 48), UISprites.PARCHMENT) > 150, "no title drawn in the popup");
        Assert.True(shot.CountUnlike(new RectF(76, 420, 388, 130), UISprites.PARCHMENT) > 300, "no message drawn in the popup");
        Assert.True(Screenshot.Near(shot.At(270, 600), UISprites.TEAL, tolerance: 40), $"the OK button at (270, 600) is {shot.At(270, 600)}");

        var preferences = File.ReadAllText(Path.Combine(DataDir, "preferences.json"));
        Assert.Contains("\"key_confirm\": true", preferences);
        Assert.Contains("\"key_last_time\"", preferences);
    }

    [SkippableFact]
    public void WithTheEndedStatusTheTitlesEndPopupAppearsWithoutWaitingForTheFirstStatusInterval()
    {
        Skip.If(_display.Name is null, _display.Unavailable);
        StatusFile.Write(ServerRoot, "ended", TavloSettings.Load());
        File.WriteAllText(Path.Combine(DataDir, "preferences.json"), """{ "TERM_CONFIRM": 1, "TUTORIAL_END": 1 }""");

        using var program = new DrivenProgram(_display.Name!, DataDir, "--content-server", _server.BaseUrl, "--event-end", "2099-01-01");
        program.WaitForLog("Scene \"Start\" loaded", 60);
        string path = Path.Combine(_folder, "ended.png");
        program.WaitFor(() => Screenshot.Near(program.Shot(path).At(80, 605), UISprites.PARCHMENT, tolerance: 24), BeforeTheFirstInterval, "the end popup");
        program.AssertNoErrorLines();
    }

    [SkippableFact]
    public void AReturningPlayersTapOnTheTitleIsTakenWithoutWaitingForTheFirstStatusInterval()
    {
        Skip.If(_display.Name is null, _display.Unavailable);
        File.WriteAllText(Path.Combine(DataDir, "preferences.json"), """{ "TERM_CONFIRM": 1, "TUTORIAL_END": 1 }""");

        using var program = new DrivenProgram(_display.Name!, DataDir, "--content-server", _server.BaseUrl, "--event-end", "2099-01-01");
        program.WaitForLog("Scene \"Start\" loaded", 60);
        program.PlayUntil(Gesture.Click(540, 1200), () => program.Output.Contains("Scene \"Loading\" loaded", StringComparison.Ordinal),
            "a tap on the title to be taken", BeforeTheFirstInterval, eachSeconds: 2);
        program.AssertNoErrorLines();
    }
}
