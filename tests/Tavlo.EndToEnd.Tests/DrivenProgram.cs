using System.Globalization;
using System.Diagnostics;
using System.Text;
using Tavlo.Engine.Graphics;

namespace Tavlo.EndToEnd.Tests;

/// <summary>
/// The real program running in a 540 × 960 window on the test display, driven like a player would:
/// timed input sequences played by xdotool (held presses, swipes, and quick clicks and typing that fit
/// between two frames), ffmpeg screen grabs, and the lines it prints. Waits are on what it prints or
/// shows, never on the clock. Positions are given in reference pixels (the window shows them halved).
/// </summary>
public sealed class DrivenProgram : IDisposable
{
    private readonly string _display;
    private readonly StringBuilder _output = new();
    private readonly Process _process;
    private readonly (int X, int Y) _window;
    private readonly string _userDirs = Directory.CreateTempSubdirectory("tavlo-e2e-user-").FullName;

    public DrivenProgram(string display, string dataDir, params string[] extraArgs)
        : this(display, dataDir, new Dictionary<string, string>(), extraArgs)
    {
    }

    /// <param name="environment">Variables set for the program on top of the test's own (settings such as TAVLO_CAMERA).</param>
    public DrivenProgram(string display, string dataDir, IReadOnlyDictionary<string, string> environment, params string[] extraArgs)
        : this(ProgramRun.GameProgram, display, dataDir, environment, extraArgs)
    {
    }

    /// <param name="program">The program file next to the tests (<see cref="ProgramRun.GameProgram"/> or <see cref="ProgramRun.ShowcaseProgram"/>).</param>
    public DrivenProgram(string program, string display, string dataDir, IReadOnlyDictionary<string, string> environment, params string[] extraArgs)
        : this(display, ["dotnet", Path.Combine(AppContext.BaseDirectory, program)], dataDir, environment, extraArgs)
    {
    }

    /// <param name="command">What starts the program, before its own arguments: a program next to the tests under dotnet, or a published build under its loader.</param>
    public DrivenProgram(string display, string[] command, string dataDir, IReadOnlyDictionary<string, string> environment, params string[] extraArgs)
    {
        _display = display;
        // 540 × 960 unless the run asks for a size of its own.
        string[] size = extraArgs.Contains("--window-size") ? [] : ["--window-size", "540x960"];
        var info = new ProcessStartInfo(command[0], [.. command[1..], "--data-dir", dataDir, .. size, .. extraArgs])
        {
            RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = AppContext.BaseDirectory,
        };
        info.Environment["DISPLAY"] = display;
        // Keep the player's real data folder out of test runs, and each run's out of the others'.
        info.Environment["XDG_DATA_HOME"] = Path.Combine(_userDirs, "data");
        // And the user's Pictures folder, where shared pictures go: one of this run's own.
        Directory.CreateDirectory(PicturesFolder);
        File.WriteAllText(Path.Combine(_userDirs, "user-dirs.dirs"), $"XDG_PICTURES_DIR=\"{PicturesFolder}\"\n");
        info.Environment["XDG_CONFIG_HOME"] = _userDirs;
        foreach (var (variable, setting) in environment)
            info.Environment[variable] = setting;
        _process = new Process { StartInfo = info };
        _process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (_output) _output.AppendLine(e.Data); };
        _process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (_output) _output.AppendLine(e.Data); };
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
        WindowId = Xdotool("search", "--sync", "--onlyvisible", "--name", "^Tavlo$").Split('\n')[0];
        var (x, y, _, _) = Geometry();
        _window = (x, y);
    }

    /// <summary>The program's window, as xdotool names it.</summary>
    public string WindowId { get; }

    /// <summary>Where the window is on the screen now, and its size.</summary>
    public (int X, int Y, int Width, int Height) Geometry()
    {
        string[] geometry = Xdotool("getwindowgeometry", "--shell", WindowId).Split('\n');
        int value(string key) => int.Parse(geometry.First(l => l.StartsWith(key + "=", StringComparison.Ordinal))[(key.Length + 1)..], CultureInfo.InvariantCulture);
        return (value("X"), value("Y"), value("WIDTH"), value("HEIGHT"));
    }

    /// <summary>The program's Pictures folder (under this run's own user folder, removed with it).</summary>
    public string PicturesFolder => Path.Combine(_userDirs, "Pictures");

    /// <summary>Everything the program printed so far.</summary>
    public string Output
    {
        get { lock (_output) return _output.ToString(); }
    }

    public bool HasExited => _process.HasExited;

    /// <summary>The program's resident memory now.</summary>
    public double ResidentMegabytes
    {
        get
        {
            _process.Refresh();
            return _process.WorkingSet64 / 1048576.0;
        }
    }

    public (int X, int Y) Window => _window;

    /// <summary>Waits, at most <paramref name="seconds"/>, until the program has printed <paramref name="line"/>.</summary>
    public void WaitForLog(string line, int seconds)
        => WaitFor(() => Output.Contains(line, StringComparison.Ordinal), seconds, $"\"{line}\"");

    /// <summary>Waits, at most <paramref name="seconds"/>, until the program has printed <paramref name="line"/> after the first <paramref name="from"/> characters of <see cref="Output"/>.</summary>
    public void WaitForLog(string line, int seconds, int from)
        => WaitFor(() => Output.IndexOf(line, from, StringComparison.Ordinal) >= 0, seconds, $"\"{line}\" after the first {from} characters");

    /// <summary>Waits, at most <paramref name="seconds"/>, for <paramref name="condition"/>; fails with the log when it never holds or the program quits.</summary>
    public void WaitFor(Func<bool> condition, int seconds, string what)
    {
        var limit = Stopwatch.StartNew();
        while (!condition())
        {
            if (limit.Elapsed > TimeSpan.FromSeconds(seconds) || _process.HasExited)
                Assert.Fail($"waited {seconds} s for {what}; the log:\n{Output}");
            Thread.Sleep(20);
        }
    }

    /// <summary>Quits from the title as a player does with the keys: Esc asks, Tab finds the quit button, Enter presses it; waits for the program to end.</summary>
    public void QuitFromTheTitleByKeys(string shotPath)
    {
        var window = Geometry();
        var middle = new RectF(0, window.Height * 0.3f, window.Width, window.Height * 0.4f);
        var before = Shot(shotPath, window);
        Key("Escape");
        WaitFor(() => Shot(shotPath, window).CountDifferent(before, middle) > 5000, 30, "the quit prompt");
        Settled(shotPath, middle, screen: window);
        Key("Tab");
        Key("Return");
        WaitFor(() => HasExited, 30, "the program to quit");
        Assert.Contains("Quit from the title", Output, StringComparison.Ordinal);
    }

    /// <summary>Plays <paramref name="gesture"/> as one xdotool process, so that its timing holds on a busy machine.</summary>
    public void Play(Gesture gesture) => Xdotool(gesture.Arguments(_window));

    /// <summary>
    /// Watches for <paramref name="seconds"/> that what <paramref name="happened"/> tells of does not
    /// happen: what a negative check can do. A slow program makes it weaker, never false.
    /// </summary>
    public void AssertNever(Func<bool> happened, double seconds, string what)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromSeconds(seconds))
        {
            Assert.False(happened(), what + "; the log:\n" + Output);
            Thread.Sleep(20);
        }
    }

    /// <summary>A press held for <paramref name="holdMs"/> at reference point (x, y).</summary>
    public void Press(int x, int y, int holdMs = 200) => Play(Gesture.Press(x, y, holdMs));

    /// <summary>A click with no pause between press and release (as a touchpad tap sends it) at reference point (x, y).</summary>
    public void Click(int x, int y) => Play(Gesture.Click(x, y));

    /// <summary>A key held for a tenth of a second, by its X name such as "F11", with the pointer in the window's corner.</summary>
    public void Key(string name) => Play(new Gesture().MoveTo(20, 20).Then(Gesture.Key(name)));

    /// <summary>Puts <paramref name="text"/> on the clipboard, served once (for the paste of <see cref="Gesture.Paste"/>).</summary>
    public void Clipboard(string text) => Run("bash", "-c", $"printf '{text}' | xclip -loops 1 -selection clipboard >/dev/null 2>&1");

    /// <summary>
    /// Plays <paramref name="gesture"/> until <paramref name="taken"/> holds, waiting
    /// <paramref name="eachSeconds"/> after each time, for at most <paramref name="seconds"/>: for a
    /// screen that takes input only once it is ready and shows no sign of being ready.
    /// </summary>
    public void PlayUntil(Gesture gesture, Func<bool> taken, string what, int seconds = 60, int eachSeconds = 3)
    {
        var limit = Stopwatch.StartNew();
        while (true)
        {
            Play(gesture);
            var each = Stopwatch.StartNew();
            while (each.Elapsed < TimeSpan.FromSeconds(eachSeconds))
            {
                if (taken())
                    return;
                if (_process.HasExited || limit.Elapsed > TimeSpan.FromSeconds(seconds))
                    Assert.Fail($"waited {seconds} s for {what}; the log:\n{Output}");
                Thread.Sleep(20);
            }
        }
    }

    /// <summary>
    /// The window once two grabs in a row agree in <paramref name="region"/> (window pixels; the whole
    /// window by default) but for fewer than <paramref name="changes"/> pixels, saved as
    /// <paramref name="path"/>; fails when it does not hold still within <paramref name="seconds"/>.
    /// <paramref name="screen"/> is where the window is on the screen when it is no longer the 540 × 960 it opened at.
    /// </summary>
    public Screenshot Settled(string path, RectF? region = null, int changes = 20, int seconds = 30, (int X, int Y, int Width, int Height)? screen = null)
    {
        var grabbed = screen ?? (_window.X, _window.Y, 540, 960);
        var area = region ?? new RectF(0, 0, grabbed.Width, grabbed.Height);
        var last = Shot(path, grabbed);
        var limit = Stopwatch.StartNew();
        while (true)
        {
            var shot = Shot(path, grabbed);
            if (last.CountDifferent(shot, area) < changes)
                return shot;
            if (limit.Elapsed > TimeSpan.FromSeconds(seconds) || _process.HasExited)
                Assert.Fail($"the window did not hold still in {area} within {seconds} s ({path}: {last.CountDifferent(shot, area)} pixels changed between the last two grabs); the log:\n{Output}");
            last = shot;
        }
    }

    /// <summary>
    /// Plays <paramref name="gesture"/> and waits until the window shows its answer: a change in
    /// <paramref name="region"/> from how it looked before, and then stillness (<see cref="Settled"/>).
    /// </summary>
    public Screenshot PlayAndSettle(Gesture gesture, string path, RectF? region = null, int changes = 20, int seconds = 30)
    {
        var area = region ?? new RectF(0, 0, 540, 960);
        var before = Shot(path);
        Play(gesture);
        WaitFor(() => Shot(path).CountDifferent(before, area) >= changes, seconds, $"the window to answer in {area}");
        return Settled(path, area, changes, seconds);
    }

    /// <summary>The window's picture as it is now, saved as <paramref name="path"/> (pointer hidden).</summary>
    public Screenshot Shot(string path) => Shot(path, (_window.X, _window.Y, 540, 960));

    /// <summary>The screen's picture in <paramref name="area"/> (screen pixels), saved as <paramref name="path"/> (pointer hidden).</summary>
    public Screenshot Shot(string path, (int X, int Y, int Width, int Height) area)
    {
        Run("ffmpeg", "-loglevel", "error", "-y", "-f", "x11grab", "-draw_mouse", "0", "-video_size", $"{area.Width}x{area.Height}",
            "-i", $"{_display}+{area.X},{area.Y}", "-frames:v", "1", path);
        return new Screenshot(path);
    }

    public void AssertNoErrorLines(params string[] allowed)
    {
        var errors = Output.Split('\n')
            .Where(l => l.StartsWith("[ERROR]", StringComparison.Ordinal) && !allowed.Any(a => l.Contains(a, StringComparison.Ordinal)))
            .ToList();
        Assert.True(errors.Count == 0, "error lines in the log:\n" + string.Join('\n', errors));
    }

    public string Xdotool(params string[] args) => Run("xdotool", args);

    /// <summary>Runs a tool on the test display and returns what it printed; fails when it fails.</summary>
    public string Run(string file, params string[] args)
    {
        var info = new ProcessStartInfo(file, args) { RedirectStandardOutput = true, RedirectStandardError = true };
        info.Environment["DISPLAY"] = _display;
        using var process = Process.Start(info)!;
        string output = process.StandardOutput.ReadToEnd();
        string error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"{file} {string.Join(' ', args)} failed: {error}");
        return output.Trim();
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            // Its window must be gone before the next program's window is looked for by name.
            _process.WaitForExit();
        }
        _process.Dispose();
        Directory.Delete(_userDirs, recursive: true);
    }
}
