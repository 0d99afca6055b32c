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

    private readonly XDisplay _display;
    private readonly string _data = Directory.CreateTempSubdirectory("tavlo-startup-").FullName;
    private readonly string _shots = Path.Combine(AppContext.BaseDirectory, "start-up");
    private readonly string _served = Path.Combine(AppContext.BaseDirectory, "ContentServer");
    private DrivenProgram? _program;

    public StartUpTests(XDisplay display)
    {
        _display = display;
        Directory.CreateDirectory(_shots);
    }

    public void Dispose()
    {
        _program?.Dispose();
        Directory.Delete(_data, recursive: true);
    }

    [SkippableFact]
    public void AFirstStartGoesFromTheTitleThroughTheTermsAndTheDownloadToTheEntryScreen()
    {
        Skip.If(_display.Name is null, _display.Unavailable);
        foreach (string tool in new[] { "xdotool", "ffmpeg" })
            Skip.If(XDisplay.FindOnPath(tool) is null, tool + " is not installed");
        string[] archives = Directory.GetFiles(_served, "servant*.bin").Select(Path.GetFileName).ToArray()!;
        Assert.True(archives.Length > 10, "the built server folder holds too few archives to watch a download");
        // Several archives arrive at once, so on loopback the whole download would be over between
        // two screen grabs; a server that answers late stretches it over seconds.
        using var server = new DelayedFileServer(_served, TimeSpan.FromMilliseconds(100));
        var program = _program = new DrivenProgram(_display.Name!, _data, "--content-server", server.BaseUrl);
        Thread.Sleep(3000);

        var title = shot(program, "1-title");
        Assert.True(title.CountUnlike(new RectF(0, 0, title.Width, title.Height), UISprites.NIGHT) > 20000, "the title shows almost nothing");
        Assert.Empty(Directory.GetFiles(_data, "*.bin"));

        program.Tap(540, 1200, 1.5, holdMs: 150);
        var terms = shot(program, "2-terms");
        Assert.True(Screenshot.Near(terms.At(40, 480), UISprites.PARCHMENT, tolerance: 24), $"no terms box: the pixel at (40, 480) is {terms.At(40, 480)}");
        Assert.True(terms.CountUnlike(new RectF(62, 130, 416, 500), UISprites.PARCHMENT) > 2000, "no terms text in the box");
        Assert.True(Screenshot.Near(terms.At(200, 791), UISprites.GOLD, tolerance: 48), $"no accept button: the pixel at (200, 791) is {terms.At(200, 791)}");

        program.Tap(540, 1582, 0, holdMs: 150);
        program.WaitFor(() => written() >= 3, 20, "the first archives to be written");
        var early = shot(program, "3-loading-early");
        program.WaitFor(() => written() >= archives.Length / 2, 60, "half the archives to be written");
        var later = shot(program, "4-loading-later");
        float earlyFill = fill(early), laterFill = fill(later);
        Assert.True(earlyFill is > 0 and < 0.5f, $"early in the download the bar is {earlyFill:P0} full");
        Assert.True(laterFill > earlyFill + 0.2f && laterFill < 1, $"the bar went from {earlyFill:P0} to {laterFill:P0}");
        Assert.True(differs(early, later, PercentBox) > 100, "the percentage did not change");
        Assert.True(barShare(later) > 0.9f, $"the bar's track is hard to find: {barShare(later):P0} of its row looks like the bar");

        program.WaitFor(() => written() >= archives.Length, 120, "every archive to be written");
        Thread.Sleep(3000);
        var entry = shot(program, "5-entry"); // Whatever the entry screen shows, the download bar is gone and something else is drawn.
        Assert.True(barShare(entry) < 0.5f, $"the download bar is still shown ({barShare(entry):P0} of its track)");
        Assert.True(entry.CountUnlike(new RectF(0, 0, entry.Width, entry.Height), UISprites.NIGHT) > 20000, "the entry screen shows almost nothing");

        foreach (string name in archives)
            Assert.Equal(new FileInfo(Path.Combine(_served, name)).Length, new FileInfo(Path.Combine(_data, name)).Length);
        Assert.Empty(Directory.GetFiles(_data, "*" + LoadingScene.TEMP_SUFFIX));
        program.AssertNoErrorLines("SHOW WARNING");
        Assert.False(program.HasExited, "the program quit:\n" + program.Output);
    }

    private int written() => Directory.GetFiles(_data, "servant*.bin").Length;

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

    private Screenshot shot(DrivenProgram program, string name) => program.Shot(Path.Combine(_shots, name + ".png"));
}
