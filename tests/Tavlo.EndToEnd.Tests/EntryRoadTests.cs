using System.Diagnostics;
using System.Text;
using Tavlo.Engine.Graphics;

namespace Tavlo.EndToEnd.Tests;

/// <summary>
/// A new player's road from the title to the practice capture, in the real program on the test
/// display from a fresh data folder, driven with xdotool and xclip and photographed with ffmpeg's
/// screen grab. The pictures stay in the test output folder ("entry-road") for a look.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class EntryRoadTests : IDisposable
{
    private static readonly Color Night = Color.ParseHex("#1E2347");

    private readonly XDisplay _display;
    private readonly string _data = Directory.CreateTempSubdirectory("tavlo-entry-").FullName;
    private readonly string _shots = Path.Combine(AppContext.BaseDirectory, "entry-road");
    private readonly StringBuilder _output = new();
    private Process? _program;
    private (int X, int Y) _window;

    public EntryRoadTests(XDisplay display)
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
    public void A_new_player_reaches_the_practice_capture_through_name_gender_movie_and_pages()
    {
        Skip.If(_display.Name is null, _display.Unavailable);
        foreach (string tool in new[] { "xdotool", "xclip", "ffmpeg" })
            Skip.If(!onPath(tool), tool + " is not installed");
        start();

        waitForLog("Scene \"Start\" loaded", 30);
        Thread.Sleep(1500);     // the title ignores taps for its first moments
        tap(540, 1200, 2);      // title → terms
        tap(540, 1578, 0);      // accept the terms: on to loading, then entry
        waitForLog("Scene \"Entry\" loaded", 60);
        Thread.Sleep(1500);
        tap(540, 1000, 0.15);
        notBlank(shot("1-tutorial-typing"));
        Thread.Sleep(2000);
        for (int page = 0; page < 3; page++)
            tap(540, 1000, 2.5);

        tap(540, 850, 0.3);
        run("bash", "-c", "printf '山田 花子' | xclip -loops 1 -selection clipboard >/dev/null 2>&1");
        // Held keys: the window reads the keyboard once a frame.
        xdotool("keydown", "ctrl");
        Thread.Sleep(100);
        xdotool("keydown", "v");
        Thread.Sleep(150);
        xdotool("keyup", "v", "keyup", "ctrl");
        Thread.Sleep(500);
        notBlank(shot("2-name-pasted"));
        tap(540, 1135, 1.2);
        Assert.True(File.Exists(Path.Combine(_data, "playerdata.dat")), "the name was not saved");

        xdotool("mousemove", $"{_window.X + 400}", $"{_window.Y + 450}", "mousedown", "1");
        Thread.Sleep(100);
        xdotool("mousemove", $"{_window.X + 250}", $"{_window.Y + 450}");
        Thread.Sleep(50);
        xdotool("mousemove", $"{_window.X + 100}", $"{_window.Y + 450}", "mouseup", "1");
        Thread.Sleep(60);
        notBlank(shot("3-gender-swipe"));
        Thread.Sleep(1000);
        tap(540, 1708, 2.5);

        for (int page = 0; page < 3; page++)
            tap(540, 1000, 2.5);
        Thread.Sleep(3000);
        notBlank(shot("4-movie"));
        Thread.Sleep(13000);
        for (int page = 0; page < 4; page++)
            tap(540, 1000, 2.5);
        waitForLog("Scene \"servant_get1\" loaded", 30);
        Thread.Sleep(1000);
        shot("5-capture");

        lock (_output)
            Assert.False(_output.ToString().Contains("[ERROR]", StringComparison.Ordinal), "error lines in the log:\n" + _output);
    }

    private void start()
    {
        var info = new ProcessStartInfo("dotnet", [Path.Combine(AppContext.BaseDirectory, "Tavlo.dll"), "--data-dir", _data, "--window-size", "540x960"])
        {
            RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = AppContext.BaseDirectory,
        };
        info.Environment["DISPLAY"] = _display.Name;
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
    }

    /// <summary>A press held for 200 ms (the window polls input once a frame) at reference point (x, y), then a wait.</summary>
    private void tap(int x, int y, double seconds)
    {
        xdotool("mousemove", $"{_window.X + x / 2}", $"{_window.Y + y / 2}");
        xdotool("mousedown", "1");
        Thread.Sleep(200);
        xdotool("mouseup", "1");
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
    }

    /// <summary>Waits (bounded) until the program has logged <paramref name="line"/>.</summary>
    private void waitForLog(string line, int seconds)
    {
        var limit = Stopwatch.StartNew();
        while (true)
        {
            string output;
            lock (_output)
                output = _output.ToString();
            if (output.Contains(line, StringComparison.Ordinal))
                return;
            Assert.False(_program!.HasExited, "the program quit:\n" + output);
            Assert.True(limit.Elapsed < TimeSpan.FromSeconds(seconds), $"no \"{line}\" within {seconds} s:\n{output}");
            Thread.Sleep(50);
        }
    }

    private Screenshot shot(string name)
    {
        string path = Path.Combine(_shots, name + ".png");
        run("ffmpeg", "-loglevel", "error", "-y", "-f", "x11grab", "-video_size", "540x960", "-i", $"{_display.Name}+{_window.X},{_window.Y}", "-frames:v", "1", path);
        return new Screenshot(path);
    }

    private static void notBlank(Screenshot shot) => Assert.True(shot.CountUnlike(new RectF(0, 0, shot.Width, shot.Height), Night) > 5000, "the window shows almost nothing");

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

    private static bool onPath(string tool)
        => (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(dir => File.Exists(Path.Combine(dir, tool)));
}
