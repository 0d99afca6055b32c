using Tavlo.Engine.Graphics;
using Tavlo.Game;

namespace Tavlo.EndToEnd.Tests;

[Collection(WindowCollection.Name)]
public sealed class MapRoadTests : IDisposable
{
    private readonly XDisplay _display;
    private readonly string _folder = Directory.CreateTempSubdirectory("tavlo-e2e-map-").FullName;

    public MapRoadTests(XDisplay display)
    {
        _display = display;
    }

    private string DataDir => Path.Combine(_folder, "data");

    private string Shot => Path.Combine(_folder, "map.png");

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [SkippableFact]
    public void AReturningPlayerOpeningTheMapDirectlyGoesThroughLoadingAndSeesTheIllustratedMap()
    {
        Skip.If(_display.Name is null, _display.Unavailable);
        ReturningPlayer.Write(DataDir, PlayerModel.Gender.FEMALE, "リン", 1, [1]);

        var run = ProgramRun.Start(_display.Name, "--data-dir", DataDir, "--scene", SceneName.MAP, "--event-end", "2099-01-01", "--frames", "420", "--screenshot", Shot);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}:\n{run.Output}");
        Assert.True(!run.ErrorLines.Any(), $"error lines in the log:\n{string.Join('\n', run.ErrorLines)}");
        int loading = run.Output.IndexOf("Scene \"Loading\" loaded", StringComparison.Ordinal);
        Assert.True(loading > 0 && run.Output.IndexOf("Scene \"Map\" loaded", loading, StringComparison.Ordinal) > loading, run.Output);

        var shot = new Screenshot(Shot);
        // The gold "go" pill at the bottom centre (reference pixels halved), the ground everywhere above it.
        Assert.True(Screenshot.Near(shot.At(270, 860), UISprites.GOLD, tolerance: 70), $"the go button at (270, 860) is {shot.At(270, 860)}");
        Assert.True(shot.CountUnlike(new RectF(0, 300, 540, 400), Color.ParseHex("#2A2F5C")) > 150000, "the map's ground is not drawn");
    }
}
