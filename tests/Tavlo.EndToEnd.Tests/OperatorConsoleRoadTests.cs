using System.Net;
using Tavlo.ContentServer;
using Tavlo.Game;
using Tavlo.Settings;

namespace Tavlo.EndToEnd.Tests;

/// <summary>
/// The operator console against the real game: a fresh install's download shows in the figures byte
/// for byte, and a running game follows the periods the console sets.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class OperatorConsoleRoadTests : IAsyncLifetime
{
    private const string Password = "road-operator-5";

    private readonly ProgramRoad _road;
    private readonly string _served = Directory.CreateTempSubdirectory("tavlo-console-road-").FullName;
    private ContentServerHost _server = null!;

    public OperatorConsoleRoadTests(XDisplay display) => _road = new ProgramRoad(display, "console-road");

    private string ServerRoot => Path.Combine(_served, "server");

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(ServerRoot);
        foreach (string file in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "ContentServer")))
            File.Copy(file, Path.Combine(ServerRoot, Path.GetFileName(file)));
        EventPeriod.Set(ServerRoot, "normal", TavloSettings.Load());
        var settings = TavloSettings.Load().With(operatorPassword: Password);
        _server = await ContentServerHost.StartAsync(ServerRoot, 0, new ContentServerOptions { Settings = settings });
    }

    public async Task DisposeAsync()
    {
        _road.Dispose();
        await _server.DisposeAsync();
        Directory.Delete(_served, recursive: true);
    }

    [SkippableFact]
    public void AFreshInstallsDownloadIsCountedWithTheArchivesExactBytes()
    {
        var program = _road.Start(["xdotool", "ffmpeg"], "--content-server", _server.BaseUrl, "--event-end", "2099-01-01");

        program.WaitForLog("Scene \"Start\" loaded", 30);
        Assert.True(ProgramRoad.TermsShown(_road.OpenTerms(Gesture.Press(540, 1200), "0-terms")), "a tap on the title did not open the terms");
        program.Press(540, 1578);
        program.WaitForLog("Scene \"Entry\" loaded", 90);

        var figures = _server.Figures.Snapshot();
        Assert.Equal(1, figures.FirstRunDownloads);
        var served = figures.Files.ToDictionary(file => file.Name);
        Assert.All(_server.Figures.Archives, archive =>
        {
            Assert.True(served.TryGetValue(archive.Key, out var file), $"{archive.Key} was never fetched");
            Assert.Equal(archive.Value, file.HourBytes);
        });
        program.AssertNoErrorLines();
    }

    [SkippableFact]
    public async Task ARunningGameFollowsTheConsoleToTheWarningAndTheEnd()
    {
        ReturningPlayer.Write(_road.Data, PlayerModel.Gender.FEMALE, "旅の者", 1, [1]);
        foreach (string archive in Directory.GetFiles(ServerRoot, "*.bin"))
            File.Copy(archive, Path.Combine(_road.Data, Path.GetFileName(archive)));
        var program = _road.Start(["xdotool", "ffmpeg"], "--content-server", _server.BaseUrl, "--event-end", "2099-01-01");
        using var operatorConsole = new ConsoleClient(_server.BaseUrl);
        program.WaitForLog("Scene \"Start\" loaded", 30);

        Assert.Equal(HttpStatusCode.Redirect, (await operatorConsole.LogInAsync(Password)).StatusCode);
        Assert.Equal(HttpStatusCode.SeeOther, (await operatorConsole.ChangeAsync("/console/status", "period", "warning")).StatusCode);
        // Within the game's status polling (30 seconds) and a margin for a loaded machine.
        program.WaitForLog("SHOW WARNING", 75);
        var warning = _road.GrabUntil("1-warning", shot => Screenshot.Near(shot.At(270, 600), UISprites.TEAL, tolerance: 40), 10);
        Assert.True(Screenshot.Near(warning.At(80, 605), UISprites.PARCHMENT, tolerance: 24), $"no warning popup: (80, 605) is {warning.At(80, 605)}");

        // Its button leads through the loading, which fetches the ending, to the map.
        program.Press(540, 1200);
        program.WaitForLog("Scene \"Map\" loaded", 60);
        int beforeEnd = program.Output.Length;
        Assert.Equal(HttpStatusCode.SeeOther, (await operatorConsole.ChangeAsync("/console/status", "period", "ended")).StatusCode);
        program.WaitFor(() => program.Output.IndexOf("In start scene", beforeEnd, StringComparison.Ordinal) >= 0, 75, "the end popup on the title");
        var ended = _road.GrabUntil("2-ended", shot => Screenshot.Near(shot.At(80, 605), UISprites.PARCHMENT, tolerance: 24), 10);
        Assert.True(Screenshot.Near(ended.At(80, 605), UISprites.PARCHMENT, tolerance: 24), $"no end popup: (80, 605) is {ended.At(80, 605)}");
        program.AssertNoErrorLines("SHOW WARNING");
    }
}
