using Tavlo.Engine.Graphics;
using Tavlo.Game;

namespace Tavlo.EndToEnd.Tests;

/// <summary>
/// The servant list opened directly (<c>--scene ListServant</c>) on a returning player's data folder:
/// the scene guard sends the run through loading, which comes back to the real list, and the
/// player's servants are all still there, on screen and in the save file.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ServantListRoadTests : IDisposable
{
    private static readonly int[] Owned = [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12];

    private readonly XDisplay _display;
    private readonly string _folder = Directory.CreateTempSubdirectory("tavlo-e2e-list-").FullName;

    public ServantListRoadTests(XDisplay display)
    {
        _display = display;
    }

    private string DataDir => Path.Combine(_folder, "data");

    private string Shot => Path.Combine(_folder, "list.png");

    private string Record => DataDir + "/playerdata.dat";

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [SkippableFact]
    public void TheListOpenedDirectlyComesBackThroughLoadingWithEveryServantOfTheRecord()
    {
        Skip.If(_display.Name is null, _display.Unavailable);
        foreach (string tool in new[] { "xdotool", "ffmpeg" })
            Skip.If(XDisplay.FindOnPath(tool) is null, tool + " is not installed");
        // The secret that twelve servants unlock was announced before, so no popup covers the list.
        ReturningPlayer.Write(DataDir, PlayerModel.Gender.FEMALE, "リスト", 1, Owned,
            new Dictionary<string, object> { ["vostrakin_key_secret"] = "163", ["vostrakin_key_popup_secret1"] = 1 });

        using var program = new DrivenProgram(_display.Name!, DataDir, "--scene", SceneName.LIST_SERVANT);
        program.WaitForLog("Scene \"Loading\" loaded", 60);
        program.WaitForLog("Scene \"ListServant\" shown", 180);
        var shot = program.Settled(Shot, changes: 300);
        program.AssertNoErrorLines();
        int loading = program.Output.IndexOf("Scene \"Loading\" loaded", StringComparison.Ordinal);
        Assert.True(program.Output.IndexOf("Scene \"ListServant\" loaded", loading, StringComparison.Ordinal) > loading,
            $"the run did not come back from loading to the list:\n{program.Output}");

        // The list's parchment panel left of the icons (reference pixels halved), where a placeholder is night blue.
        Assert.True(Screenshot.Near(shot.At(30, 480), UISprites.PARCHMENT, tolerance: 24), $"the list panel at (30, 480) is {shot.At(30, 480)}");
        // Missing servants are grey silhouettes; only owned ones bring colour into the rows.
        int colourful = 0;
        for (int y = 350; y < 840; y++)
        {
            for (int x = 36; x < 504; x++)
            {
                var (r, g, b) = shot.At(x, y);
                if (Math.Max(r, Math.Max(g, b)) - Math.Min(r, Math.Min(g, b)) > 80)
                    colourful++;
            }
        }
        Assert.True(colourful > 2000, $"only {colourful} coloured pixels in the rows: the owned servants' icons are missing");
        var saved = new PlayerModel.PlayerInfo();
        Assert.True(DataUtils.loadDataAES(Record, ref saved));
        Assert.Equal(Owned, saved.list_servant_get!.Select(s => s.id));
    }
}
