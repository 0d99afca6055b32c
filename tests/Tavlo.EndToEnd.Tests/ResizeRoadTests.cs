using System.Globalization;
using Tavlo.Engine.Graphics;
using Tavlo.Game;

namespace Tavlo.EndToEnd.Tests;

/// <summary>
/// The window's own keys and memory: Esc out of full screen gives back the player's size, the next
/// run opens at it, and the title still quits by the keys after it.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ResizeRoadTests : IDisposable
{
    private readonly XDisplay _display;
    private readonly string _folder = Directory.CreateTempSubdirectory("tavlo-e2e-resize-").FullName;

    public ResizeRoadTests(XDisplay display)
    {
        _display = display;
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [SkippableFact]
    public void LeavingFullScreenGivesBackTheSizeThePlayerHadAndTheNextRunOpensAtIt()
    {
        Skip.If(_display.Name is null, _display.Unavailable);
        string data = Data("memory");
        using (var program = new DrivenProgram(_display.Name!, data))
        {
            program.WaitForLog("Tavlo starting with scene", 30);
            string id = program.WindowId;
            program.Xdotool("windowmove", "--sync", id, "0", "0");
            program.Xdotool("windowsize", "--sync", id, "700", "900");
            program.WaitFor(() => program.Geometry() is (_, _, 700, 900), 10, "a 700x900 window");

            program.Key("F11");
            program.WaitForLog("Full screen on", 10);
            program.WaitFor(() => program.Geometry() is (_, _, 1280, 1024), 10, "a full-screen window");
            program.Key("Escape");
            program.WaitForLog("Full screen off, back to 700×900", 10);
            program.WaitFor(() => program.Geometry() is (_, _, 700, 900), 10, "the 700x900 window back");
            // The Esc that left full screen was the window's: the title did not ask to quit.
            program.AssertNever(() => program.Output.Contains("Quit from the title", StringComparison.Ordinal), 0.5, "the title quitting");
            program.QuitFromTheTitleByKeys(Path.Combine(_folder, "quit.png"));
        }

        string path = Path.Combine(_folder, "remembered.png");
        var run = ProgramRun.Start(_display.Name, "--data-dir", data, "--frames", "5", "--screenshot", path);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}:\n{run.Output}");
        var shot = new Screenshot(path);
        Assert.Equal((700, 900), (shot.Width, shot.Height));
    }

    private string Data(string name)
    {
        string data = Path.Combine(_folder, name + "-data");
        ReturningPlayer.Write(data, PlayerModel.Gender.FEMALE, "リン", 1, [1]);
        return data;
    }
}
