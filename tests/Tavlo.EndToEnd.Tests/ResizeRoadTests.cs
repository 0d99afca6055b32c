using System.Globalization;
using Tavlo.Engine.Graphics;
using Tavlo.Game;

namespace Tavlo.EndToEnd.Tests;

/// <summary>
/// A window resized while the game runs looks as a run started at that size: the title and the
/// map's interface (name plate, buttons) at the same scale and place.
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

    public static TheoryData<string, int, int> Sizes => new()
    {
        { SceneName.MAP, 800, 700 },
        { SceneName.MAP, 720, 1000 },
        { SceneName.START, 800, 700 },
        { SceneName.START, 720, 1000 },
    };

    [SkippableTheory]
    [MemberData(nameof(Sizes))]
    public void AWindowResizedInTheSceneLooksLikeOneStartedAtThatSize(string scene, int width, int height)
    {
        Skip.If(_display.Name is null, _display.Unavailable);
        var resized = Resized(scene, width, height);
        var started = Started(scene, width, height);
        Assert.Equal((started.Width, started.Height), (resized.Width, resized.Height));

        foreach (var band in Bands(scene, width, height))
        {
            int differing = resized.CountDifferent(started, band, tolerance: 48);
            Assert.True(differing < band.Width * band.Height * 0.02f, $"{scene} at {width}×{height}: {differing} pixels of {band} differ");
        }
    }

    [SkippableFact]
    public void LeavingFullScreenGivesBackTheSizeThePlayerHadAndTheNextRunOpensAtIt()
    {
        Skip.If(_display.Name is null, _display.Unavailable);
        string data = Data("memory");
        using (var program = new DrivenProgram(_display.Name!, data))
        {
            program.WaitForLog("Tavlo starting with scene", 30);
            string id = program.Xdotool("search", "--onlyvisible", "--name", "^Tavlo$").Split('\n')[0];
            program.Xdotool("windowmove", "--sync", id, "0", "0");
            program.Xdotool("windowsize", "--sync", id, "700", "900");
            program.WaitFor(() => Geometry(program, id) is (_, _, 700, 900), 10, "a 700x900 window");

            program.Key("F11");
            program.WaitForLog("Full screen on", 10);
            program.WaitFor(() => Geometry(program, id) is (_, _, 1280, 1024), 10, "a full-screen window");
            program.Key("Escape");
            program.WaitForLog("Full screen off, back to 700×900", 10);
            program.WaitFor(() => Geometry(program, id) is (_, _, 700, 900), 10, "the 700x900 window back");
            // The Esc that left full screen was the window's: the title did not ask to quit.
            program.AssertNever(() => program.Output.Contains("Quit from the title", StringComparison.Ordinal), 0.5, "the title quitting");
            program.QuitFromTheTitleByKeys();
        }

        string path = Path.Combine(_folder, "remembered.png");
        var run = ProgramRun.Start(_display.Name, "--data-dir", data, "--frames", "5", "--screenshot", path);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}:\n{run.Output}");
        var shot = new Screenshot(path);
        Assert.Equal((700, 900), (shot.Width, shot.Height));
    }

    /// <summary>
    /// The interface's bands in window pixels: the map's top (name plate) and bottom (buttons), whose
    /// world moves on by itself (clouds, servants); the title above its pulsing call to tap.
    /// </summary>
    private static IEnumerable<RectF> Bands(string scene, int width, int height)
    {
        float scale = MathF.Min(width / 1080f, height / 1920f);
        float x = (width - 1080 * scale) / 2, y = (height - 1920 * scale) / 2;
        if (scene != SceneName.MAP)
        {
            yield return new RectF(x, y, 1080 * scale, 1450 * scale);
            yield break;
        }
        yield return new RectF(x, y, 1080 * scale, 260 * scale);
        yield return new RectF(x, y + 1620 * scale, 1080 * scale, 300 * scale);
    }

    private string Data(string name)
    {
        string data = Path.Combine(_folder, name + "-data");
        ReturningPlayer.Write(data, PlayerModel.Gender.FEMALE, "リン", 1, [1]);
        return data;
    }

    private Screenshot Started(string scene, int width, int height)
    {
        string path = Path.Combine(_folder, $"started-{scene}-{width}x{height}.png");
        var run = ProgramRun.Start(_display.Name, "--data-dir", Data("started"), "--scene", scene, "--event-end", "2099-01-01",
            "--window-size", $"{width}x{height}", "--frames", "420", "--screenshot", path);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}:\n{run.Output}");
        Keep(path);
        return new Screenshot(path);
    }

    private Screenshot Resized(string scene, int width, int height)
    {
        using var program = new DrivenProgram(_display.Name!, Data("resized"), "--scene", scene, "--event-end", "2099-01-01");
        program.WaitForLog($"Scene \"{scene}\" loaded", 120);
        Thread.Sleep(1000);
        string id = program.Xdotool("search", "--onlyvisible", "--name", "^Tavlo$").Split('\n')[0];
        // At the display's corner, so that the larger window stays on it whole.
        program.Xdotool("windowmove", "--sync", id, "0", "0");
        program.Xdotool("windowsize", "--sync", id, width.ToString(CultureInfo.InvariantCulture), height.ToString(CultureInfo.InvariantCulture));
        // The map's fade-in and the title's first tweens are over by then.
        Thread.Sleep(4000);
        var (x, y, w, h) = Geometry(program, id);
        string path = Path.Combine(_folder, $"resized-{scene}-{w}x{h}.png");
        program.Run("ffmpeg", "-loglevel", "error", "-y", "-f", "x11grab", "-draw_mouse", "0", "-video_size", $"{w}x{h}",
            "-i", $"{_display.Name}+{x},{y}", "-frames:v", "1", path);
        program.AssertNoErrorLines();
        Keep(path);
        return new Screenshot(path);
    }

    private static void Keep(string path)
    {
        if (Environment.GetEnvironmentVariable("TAVLO_KEEP_SHOTS") is { Length: > 0 } keep)
            File.Copy(path, Path.Combine(keep, Path.GetFileName(path)), overwrite: true);
    }

    private static (int X, int Y, int Width, int Height) Geometry(DrivenProgram program, string id)
    {
        string[] geometry = program.Xdotool("getwindowgeometry", "--shell", id).Split('\n');
        int value(string key) => int.Parse(geometry.First(l => l.StartsWith(key + "=", StringComparison.Ordinal))[(key.Length + 1)..], CultureInfo.InvariantCulture);
        return (value("X"), value("Y"), value("WIDTH"), value("HEIGHT"));
    }
}
