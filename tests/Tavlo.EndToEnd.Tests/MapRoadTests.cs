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
        foreach (string tool in new[] { "xdotool", "ffmpeg" })
            Skip.If(XDisplay.FindOnPath(tool) is null, tool + " is not installed");
        ReturningPlayer.Write(DataDir, PlayerModel.Gender.FEMALE, "リン", 1, [1]);

        using var program = new DrivenProgram(_display.Name!, DataDir, "--scene", SceneName.MAP, "--event-end", "2099-01-01");
        // Without the archives the guard sends the run through loading, which downloads them and comes back.
        program.WaitForLog("Scene \"Loading\" loaded", 60);
        program.WaitForLog("Scene \"Map\" shown", 180);
        var shot = program.Shot(Shot);
        program.AssertNoErrorLines();
        int loading = program.Output.IndexOf("Scene \"Loading\" loaded", StringComparison.Ordinal);
        Assert.True(program.Output.IndexOf("Scene \"Map\" loaded", loading, StringComparison.Ordinal) > loading, program.Output);

        // The gold "go" pill at the bottom centre (reference pixels halved), the ground everywhere above it.
        Assert.True(Screenshot.Near(shot.At(270, 860), UISprites.GOLD, tolerance: 70), $"the go button at (270, 860) is {shot.At(270, 860)}");
        Assert.True(shot.CountUnlike(new RectF(0, 300, 540, 400), Color.ParseHex("#2A2F5C")) > 150000, "the map's ground is not drawn");
    }
}
