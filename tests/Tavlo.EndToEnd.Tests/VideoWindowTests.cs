using Tavlo.Engine.Graphics;
using Tavlo.Showcase;

namespace Tavlo.EndToEnd.Tests;

[Collection(WindowCollection.Name)]
public sealed class VideoWindowTests : IDisposable
{
    private readonly XDisplay _display;
    private readonly string _folder = Directory.CreateTempSubdirectory("tavlo-e2e-movie-").FullName;

    public VideoWindowTests(XDisplay display)
    {
        _display = display;
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [SkippableFact]
    public void TheOpeningMovieFillsTheWindowMidMovieWithNothingOnPath()
    {
        Skip.If(_display.Name is null, _display.Unavailable);
        string shot = Path.Combine(_folder, "movie.png");
        // An empty PATH: the movie needs no program of the machine's (the game plays its own clip).
        string nothing = Directory.CreateDirectory(Path.Combine(_folder, "empty-path")).FullName;

        var run = ProgramRun.StartShowcaseWith(new Dictionary<string, string> { ["PATH"] = nothing }, _display.Name,
            "--scene", MovieScene.Name, "--screenshot", shot, "--frames", "200");

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}:\n{run.Output}");
        Assert.True(!run.ErrorLines.Any(), $"error lines in the log:\n{run.Output}");
        Assert.DoesNotContain("cannot be played", run.Output);
        var screenshot = new Screenshot(shot);
        Assert.Equal((540, 960), (screenshot.Width, screenshot.Height));
        // The black backdrop shows only where the movie is not drawn.
        var whole = new RectF(0, 0, 540, 960);
        Assert.True(screenshot.CountUnlike(whole, Color.Black, tolerance: 24) > 540 * 960 * 9 / 10, "the movie does not fill the window");
        // Dusk sky above the roofs, lit from below: the top is darker than the horizon.
        Assert.True(Brightness(screenshot, 40) + 40 < Brightness(screenshot, 560), "the sky is not the movie's dusk gradient");
    }

    private static int Brightness(Screenshot shot, int row)
    {
        var (r, g, b) = shot.At(20, row);
        return r + g + b;
    }
}
