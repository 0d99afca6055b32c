using System.Numerics;
using Tavlo.Engine.Graphics;

namespace Tavlo.Game.Tests;

/// <summary>The built map ground under the route: the avatar walks on the road it is drawn on.</summary>
public sealed class GroundPictureTests
{
    private const int GROUND_PIXELS = 2048;
    private static readonly Color[] Road = [Color.ParseHex("#E6D3A8"), Color.ParseHex("#CDB88A"), Color.ParseHex("#E9D8AE")];

    [Fact]
    public void EverySpotOfTheRouteLiesOnTheRoadNotUnderARoofOrATree()
    {
        var ground = Bitmap.Decode(File.ReadAllBytes(Path.Combine(BuiltResources.Folder, ContentPaths.MAP_GROUND)));
        Assert.Equal(GROUND_PIXELS, ground.Width);
        var faults = new List<string>();
        var spots = MapRoute.spots(724, 420);
        for (int i = 0; i < spots.Length; i++)
        {
            // The avatar's feet cover about a 30-pixel patch of ground around the spot.
            var centre = new Vector2(GROUND_PIXELS / 2f + spots[i].X, GROUND_PIXELS / 2f - spots[i].Z);
            for (int dx = -15; dx <= 15; dx += 5)
            {
                for (int dy = -15; dy <= 15; dy += 5)
                {
                    var colour = ground.GetPixel((int)centre.X + dx, (int)centre.Y + dy);
                    if (!Road.Any(road => near(road, colour)))
                        faults.Add($"spot {i} at {centre + new Vector2(dx, dy)}: {colour}");
                }
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults.Take(20)));
    }

    [Theory]
    [InlineData(3, 682 - 6)]
    [InlineData(GROUND_PIXELS - 4, 1366 + 6)]
    public void TheRiverRunsToTheGroundsEdgeAndOnThroughTheCountryWithoutAJog(int groundRow, int countryRow)
    {
        var ground = load(ContentPaths.MAP_GROUND);
        var country = load(ContentPaths.MAP_COUNTRY);
        float inTown = waterMiddle(ground, groundRow);
        float outside = waterMiddle(country, countryRow);

        // The country spans three ground sides, the town's ground its middle third.
        Assert.Equal(GROUND_PIXELS / 3f + inTown / 3, outside, 4f);
    }

    private static Bitmap load(string path) => Bitmap.Decode(File.ReadAllBytes(Path.Combine(BuiltResources.Folder, path)));

    /// <summary>The middle of the run of river water across a row; fails when the row has none.</summary>
    private static float waterMiddle(Bitmap picture, int row)
    {
        var water = Color.ParseHex("#5FA9D6");
        var xs = Enumerable.Range(0, picture.Width).Where(x => near(water, picture.GetPixel(x, row))).ToList();
        Assert.True(xs.Count > 10, $"no river across row {row}");
        return (xs.Min() + xs.Max()) / 2f;
    }

    private static bool near(Color a, Color b) => MathF.Abs(a.R - b.R) < 0.06f && MathF.Abs(a.G - b.G) < 0.06f && MathF.Abs(a.B - b.B) < 0.06f;
}
