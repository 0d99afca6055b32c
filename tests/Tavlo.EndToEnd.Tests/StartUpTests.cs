using System.Diagnostics;
using System.Text;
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
    private readonly StringBuilder _output = new();
    private Process? _program;
    private (int X, int Y) _window;

    public StartUpTests(XDisplay display)
    {
        _display = display;
        Directory.CreateDirectory(_shots);
    }

    public void Dispose()
    {
        if (_program is { HasExited: false })
            _program.Kill(entireProcessTree: true);
        _program?.Dispose();
        Directory.Delete(_data, recursive: true);
    }

    [SkippableFact]
    public void A_first_start_goes_from_the_title_through_the_terms_and_the_download_to_the_entry_screen()
    {
        Skip.If(_display.Name is null, _display.Unavailable);
        foreach (string tool in new[] { "xdotool", "ffmpeg" })
            Skip.If(XDisplay.FindOnPath(tool) is null, tool + " is not installed");
        string[] archives = Directory.GetFiles(_served, "servant*.bin").Select(Path.GetFileName).ToArray()!;
        Assert.True(archives.Length > 10, "the built server folder holds too few archives to watch a download");
        start();

        var title = shot("1-title");
        Assert.True(title.CountUnlike(new RectF(0, 0, title.Width, title.Height), UISprites.NIGHT) > 20000, "the title shows almost nothing");
        Assert.Empty(Directory.GetFiles(_data, "*.bin"));

        tap(540, 1200, 1.5);
        var terms = shot("2-terms");
        Assert.True(Screenshot.Near(terms.At(40, 480), UISprites.PARCHMENT, tolerance: 24), $"no terms box: the pixel at (40, 480) is {terms.At(40, 480)}");
        Assert.True(terms.CountUnlike(new RectF(62, 130, 416, 500), UISprites.PARCHMENT) > 2000, "no terms text in the box");
        Assert.True(Screenshot.Near(terms.At(200, 791), UISprites.GOLD, tolerance: 48), $"no accept button: the pixel at (200, 791) is {terms.At(200, 791)}");

        tap(540, 1582, 0);
        waitFor(() => written() >= 3, 20, "the first archives to be written");
        var early = shot("3-loading-early");
        waitFor(() => written() >= archives.Length / 2, 60, "half the archives to be written");
        var later = shot("4-loading-later");
        float earlyFill = fill(early), laterFill = fill(later);
        Assert.True(earlyFill is > 0 and < 0.5f, $"early in the download the bar is {earlyFill:P0} full");
        Assert.True(laterFill > earlyFill + 0.2f && laterFill < 1, $"the bar went from {earlyFill:P0} to {laterFill:P0}");
        Assert.True(differs(early, later, PercentBox) > 100, "the percentage did not change");
        Assert.True(barShare(later) > 0.9f, $"the bar's track is hard to find: {barShare(later):P0} of its row looks like the bar");

        waitFor(() => written() >= archives.Length, 120, "every archive to be written");
        Thread.Sleep(3000);
        var entry = shot("5-entry");
        // Whatever the entry screen shows, the download bar is gone and something else is drawn.
        Assert.True(barShare(entry) < 0.5f, $"the download bar is still shown ({barShare(entry):P0} of its track)");
        Assert.True(entry.CountUnlike(new RectF(0, 0, entry.Width, entry.Height), UISprites.NIGHT) > 20000, "the entry screen shows almost nothing");

        foreach (string name in archives)
            Assert.Equal(new FileInfo(Path.Combine(_served, name)).Length, new FileInfo(Path.Combine(_data, name)).Length);
        Assert.Empty(Directory.GetFiles(_data, "*" + LoadingScene.TEMP_SUFFIX));
        string log;
        lock (_output)
            log = _output.ToString();
        var errors = log.Split('\n').Where(l => l.StartsWith("[ERROR]", StringComparison.Ordinal) && !l.Contains("SHOW WARNING", StringComparison.Ordinal)).ToList();
        Assert.True(errors.Count == 0, $"error lines in the log:\n{string.Join('\n', errors)}");
        Assert.False(_program!.HasExited, "the program quit:\n" + log);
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

    private void waitFor(Func<bool> condition, int seconds, string what)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline || _program!.HasExited)
            {
                lock (_output)
                    Assert.Fail($"waited {seconds} s for {what}; the log:\n{_output}");
            }
            Thread.Sleep(20);
        }
    }

    private void start()
    {
        var info = new ProcessStartInfo("dotnet", [Path.Combine(AppContext.BaseDirectory, "Tavlo.dll"), "--data-dir", _data, "--window-size", "540x960"])
        {
            RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = AppContext.BaseDirectory,
        };
        info.Environment["DISPLAY"] = _display.Name;
        info.Environment["XDG_DATA_HOME"] = Path.Combine(Path.GetTempPath(), "tavlo-e2e-data");
        _program = new Process { StartInfo = info };
        _program.OutputDataReceived += (_, e) => { if (e.Data != null) lock (_output) _output.AppendLine(e.Data); };
        _program.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (_output) _output.AppendLine(e.Data); };
        _program.Start();
        _program.BeginOutputReadLine();
        _program.BeginErrorReadLine();
        string id = xdotool("search", "--sync", "--onlyvisible", "--name", "^Tavlo$").Split('\n')[0];
        string[] geometry = xdotool("getwindowgeometry", "--shell", id).Split('\n');
        int value(string key) => int.Parse(geometry.First(l => l.StartsWith(key + "=", StringComparison.Ordinal))[(key.Length + 1)..]);
        _window = (value("X"), value("Y"));
        Thread.Sleep(3000);
    }

    /// <summary>A press held for 150 ms (the window reads input once a frame) at reference point (x, y), then a wait.</summary>
    private void tap(int x, int y, double seconds)
    {
        xdotool("mousemove", $"{_window.X + x / 2}", $"{_window.Y + y / 2}");
        xdotool("mousedown", "1");
        Thread.Sleep(150);
        xdotool("mouseup", "1");
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
    }

    private Screenshot shot(string name)
    {
        string path = Path.Combine(_shots, name + ".png");
        run("ffmpeg", "-loglevel", "error", "-y", "-f", "x11grab", "-draw_mouse", "0", "-video_size", "540x960", "-i", $"{_display.Name}+{_window.X},{_window.Y}", "-frames:v", "1", path);
        return new Screenshot(path);
    }

    private string xdotool(params string[] args) => run("xdotool", args);

    private string run(string file, params string[] args)
    {
        var info = new ProcessStartInfo(file, args) { RedirectStandardOutput = true, RedirectStandardError = true };
        info.Environment["DISPLAY"] = _display.Name;
        using var process = Process.Start(info)!;
        string output = process.StandardOutput.ReadToEnd();
        string error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"{file} {string.Join(' ', args)} failed: {error}");
        return output.Trim();
    }
}
