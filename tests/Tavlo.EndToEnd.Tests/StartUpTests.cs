using Tavlo.Engine.Graphics;
using Tavlo.Game;

namespace Tavlo.EndToEnd.Tests;

/// <summary>
/// The first start of the real program on the test display, from a fresh data folder, with the
/// embedded content server: title, terms, accept, the download with its bar and percentage, and the
/// first screen of a new player. Driven with xdotool, photographed with ffmpeg's screen grab; the
/// pictures stay in the test output folder ("start-up") for a look.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class StartUpTests : IDisposable
{
    // The download bar's track in the 540 × 960 window (reference pixels halved).
    private const int TrackLeft = 65;
    private const int TrackRight = 475;
    private const int TrackRow = 696;
    private static readonly Color Track = new(0.06f, 0.07f, 0.16f, 1f);
    private static readonly RectF PercentBox = new(170, 722, 200, 40);

    private readonly ProgramRoad _road;
    private readonly string _served = Path.Combine(AppContext.BaseDirectory, "ContentServer");

    public StartUpTests(XDisplay display) => _road = new ProgramRoad(display, "start-up");

    public void Dispose() => _road.Dispose();

    [SkippableFact]
    public void AFirstStartGoesFromTheTitleThroughTheTermsAndTheDownloadToTheEntryScreen()
    {
        string[] archives = Directory.GetFiles(_served, "servant*.bin").Select(Path.GetFileName).ToArray()!;
        Assert.True(archives.Length > 10, "the built server folder holds too few archives to watch a download");
        // On loopback the whole download would be over between two screen grabs: the server holds the
        // archives back and lets them through in two stages, each photographed once the bar shows it.
        using var server = new GatedFileServer(_served, name => name.StartsWith("servant", StringComparison.Ordinal));
        var program = _road.Start(["xdotool", "ffmpeg"], "--content-server", server.BaseUrl);
        program.WaitForLog("Scene \"Start\" loaded", 30);
        var title = _road.GrabUntil("1-title", s => s.CountUnlike(new RectF(0, 0, s.Width, s.Height), UISprites.NIGHT) > 20000, 30);
        Assert.True(title.CountUnlike(new RectF(0, 0, title.Width, title.Height), UISprites.NIGHT) > 20000, "the title shows almost nothing");
        Assert.Empty(Directory.GetFiles(_road.Data, "*.bin"));

        var terms = _road.OpenTerms(Gesture.Press(540, 1200, holdMs: 150), "2-terms");
        Assert.True(Screenshot.Near(terms.At(40, 480), UISprites.PARCHMENT, tolerance: 24), $"no terms box: the pixel at (40, 480) is {terms.At(40, 480)}");
        Assert.True(terms.CountUnlike(new RectF(62, 130, 416, 500), UISprites.PARCHMENT) > 2000, "no terms text in the box");
        Assert.True(Screenshot.Near(terms.At(200, 791), UISprites.GOLD, tolerance: 48), $"no accept button: the pixel at (200, 791) is {terms.At(200, 791)}");

        program.Press(540, 1582, holdMs: 150);
        int early = Math.Max(3, archives.Length / 10);
        server.Let(early);
        program.WaitFor(() => written() >= early, 30, "the first archives to be written");
        var earlyShot = _road.GrabUntil("3-loading-early", s => fill(s) > 0, 20);
        server.Let(archives.Length / 2 - early);
        program.WaitFor(() => written() >= archives.Length / 2, 60, "half the archives to be written");
        float earlyFill = fill(earlyShot);
        var later = _road.GrabUntil("4-loading-later", s => fill(s) > earlyFill + 0.2f && differs(earlyShot, s, PercentBox) > 100, 20);
        float laterFill = fill(later);
        Assert.True(earlyFill is > 0 and < 0.5f, $"early in the download the bar is {earlyFill:P0} full");
        Assert.True(laterFill > earlyFill + 0.2f && laterFill < 1, $"the bar went from {earlyFill:P0} to {laterFill:P0}");
        Assert.True(differs(earlyShot, later, PercentBox) > 100, "the percentage did not change");
        Assert.True(barShare(later) > 0.9f, $"the bar's track is hard to find: {barShare(later):P0} of its row looks like the bar");

        server.Let(archives.Length);
        program.WaitFor(() => written() >= archives.Length, 120, "every archive to be written");
        program.WaitForLog("Scene \"Entry\" loaded", 60);
        // Whatever the entry screen shows, the download bar is gone and something else is drawn.
        var entry = _road.GrabUntil("5-entry", s => barShare(s) < 0.5f && s.CountUnlike(new RectF(0, 0, s.Width, s.Height), UISprites.NIGHT) > 20000, 30);
        Assert.True(barShare(entry) < 0.5f, $"the download bar is still shown ({barShare(entry):P0} of its track)");
        Assert.True(entry.CountUnlike(new RectF(0, 0, entry.Width, entry.Height), UISprites.NIGHT) > 20000, "the entry screen shows almost nothing");

        foreach (string name in archives)
            Assert.Equal(new FileInfo(Path.Combine(_served, name)).Length, new FileInfo(Path.Combine(_road.Data, name)).Length);
        Assert.Empty(Directory.GetFiles(_road.Data, "*" + LoadingScene.TEMP_SUFFIX));
        program.AssertNoErrorLines("SHOW WARNING");
        Assert.False(program.HasExited, "the program quit:\n" + program.Output);
    }

    private int written() => Directory.GetFiles(_road.Data, "servant*.bin").Length;

    /// <summary>The share of the bar's track that is gold.</summary>
    private static float fill(Screenshot shot)
    {
        int gold = 0;
        for (int x = TrackLeft; x < TrackRight; x++)
        {
            if (Screenshot.Near(shot.At(x, TrackRow), UISprites.GOLD, tolerance: 48))
                gold++;
        }
        return gold / (float)(TrackRight - TrackLeft);
    }

    /// <summary>The share of the track's row that looks like the bar, filled or not.</summary>
    private static float barShare(Screenshot shot)
    {
        int bar = 0;
        for (int x = TrackLeft; x < TrackRight; x++)
        {
            var pixel = shot.At(x, TrackRow);
            if (Screenshot.Near(pixel, UISprites.GOLD, tolerance: 48) || Screenshot.Near(pixel, Track, tolerance: 16))
                bar++;
        }
        return bar / (float)(TrackRight - TrackLeft);
    }

    private static int differs(Screenshot a, Screenshot b, RectF box)
    {
        int count = 0;
        for (int y = (int)box.Y; y < (int)box.YMax; y++)
        {
            for (int x = (int)box.X; x < (int)box.XMax; x++)
            {
                var (p, q) = (a.At(x, y), b.At(x, y));
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 90)
                    count++;
            }
        }
        return count;
    }
}
