using System.Diagnostics;
using Tavlo.Engine.Graphics;

namespace Tavlo.EndToEnd.Tests;

/// <summary>
/// The data folder at start, with real processes: one game per folder (a second start leaves a folder
/// in use untouched and says so in a window of its own; a killed game never blocks the next), and a
/// folder the game cannot write refused with a message before anything is opened in it.
/// </summary>
[Collection(WindowCollection.Name)]
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class DataFolderTests : IDisposable
{
    private static readonly Color Parchment = Color.ParseHex("#F4E9D2");

    private readonly XDisplay _display;
    private readonly string _folder = Directory.CreateTempSubdirectory("tavlo-e2e-folder-").FullName;

    public DataFolderTests(XDisplay display) => _display = display;

    public void Dispose()
    {
        foreach (string dir in Directory.GetDirectories(_folder, "*", SearchOption.AllDirectories))
            File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        Directory.Delete(_folder, recursive: true);
    }

    private string Data => Path.Combine(_folder, "data");

    private string Shot => Path.Combine(_folder, "message.png");

    private string LogPath => Path.Combine(Data, "tavlo.log");

    [SkippableFact]
    public void ASecondStartOnAFolderInUseLeavesItAloneAndAKilledGameNeverBlocksTheNext()
    {
        Skip.If(_display.Name is null, _display.Unavailable);
        Directory.CreateDirectory(Data);
        // The first game shows a still scene, so that the folder holds still while the second starts.
        using (var first = new DrivenProgram(ProgramRun.ShowcaseProgram, _display.Name, Data, new Dictionary<string, string>(), "--scene", Showcase.ShowcaseScene.Name))
        {
            first.WaitForLog($"Scene \"{Showcase.ShowcaseScene.Name}\" loaded", 60);
            var before = Snapshot(Data);
            string log = File.ReadAllText(LogPath);

            var second = ProgramRun.Start(_display.Name, "--data-dir", Data, "--frames", "20", "--screenshot", Shot);

            Assert.True(second.ExitCode == 1, $"exit code {second.ExitCode}:\n{second.Output}");
            Assert.Contains("Tavlo is already running on the data folder", second.Output);
            Assert.DoesNotContain("Tavlo starting with scene", second.Output);
            Assert.Equal(before, Snapshot(Data));
            // The first game goes on writing its log; the second neither rotated it nor wrote to it.
            string logAfter = File.ReadAllText(LogPath);
            Assert.StartsWith(log, logAfter);
            Assert.DoesNotContain("already running", logAfter);
            AssertMessageWindow();
            Assert.False(first.HasExited, "the first game quit when the second started");
        }

        // The first game was killed, as a crash ends it: its lock went with it.
        var third = ProgramRun.Start(_display.Name, "--data-dir", Data, "--frames", "5");
        Assert.True(third.ExitCode == 0, $"exit code {third.ExitCode}:\n{third.Output}");
        Assert.Contains("Tavlo starting with scene", third.Output);
    }

    [SkippableTheory]
    [InlineData("its parent is a regular file")]
    [InlineData("it is read-only")]
    [InlineData("its disk is full")]
    public void AFolderThatCannotBeWrittenIsRefusedWithAMessageBeforeAnythingIsOpened(string because)
    {
        string data = Data;
        IReadOnlyList<string>? wrapper = null;
        Directory.CreateDirectory(Data);
        switch (because)
        {
            case "its parent is a regular file":
                File.WriteAllText(Path.Combine(_folder, "file"), "");
                data = Path.Combine(_folder, "file", "data");
                break;
            case "it is read-only" when !IsRoot:
                File.SetUnixFileMode(Data, UnixFileMode.UserRead | UnixFileMode.UserExecute);
                break;
            case "it is read-only":
                // Permission bits do not stop root: a read-only bind mount of the folder does.
                Skip.IfNot(CanMount, "running as root without mount namespaces (unshare -m): nothing here makes a folder read-only for root");
                wrapper = ["unshare", "-m", "sh", "-c", "mount --bind -o ro \"$0\" \"$0\" && exec \"$@\"", Data];
                break;
            default:
                Skip.IfNot(IsRoot && CanMount, "a full disk needs a small tmpfs mounted in a mount namespace (root with unshare -m)");
                wrapper = ["unshare", "-m", "sh", "-c", "mount -t tmpfs -o size=64k tmpfs \"$0\" && { cat /dev/zero > \"$0/filler\" 2>/dev/null; exec \"$@\"; }", Data];
                break;
        }
        string[] args = _display.Name is null ? ["--data-dir", data] : ["--data-dir", data, "--frames", "20", "--screenshot", Shot];

        var run = wrapper is null ? ProgramRun.Start(_display.Name, args) : ProgramRun.StartIn(wrapper, _display.Name, args);

        Assert.True(run.ExitCode == 1, $"exit code {run.ExitCode}:\n{run.Output}");
        Assert.Contains("cannot be written", run.Output);
        Assert.DoesNotContain("Unhandled exception", run.Output);
        Assert.DoesNotContain("Tavlo starting with scene", run.Output);
        Assert.False(File.Exists(LogPath), "the log was opened in a folder refused");
        if (_display.Name is not null)
            AssertMessageWindow();
    }

    [SkippableFact]
    public void ALogFileThatCannotBeOpenedIsDroppedWithOneLineAndTheGameRuns()
    {
        Skip.If(_display.Name is null, _display.Unavailable);
        // A folder where the log file should be: no system lets a file be opened there.
        Directory.CreateDirectory(LogPath);

        var run = ProgramRun.Start(_display.Name, "--data-dir", Data, "--frames", "5");

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}:\n{run.Output}");
        Assert.Single(run.Output.Split('\n'), line => line.Contains("cannot be written and is dropped", StringComparison.Ordinal));
        Assert.Contains("Tavlo starting with scene", run.Output);
    }

    private static bool IsRoot => Environment.UserName == "root";

    private static bool CanMount
    {
        get
        {
            if (XDisplay.FindOnPath("unshare") is null)
                return false;
            using var probe = Process.Start(new ProcessStartInfo("unshare", ["-m", "true"]) { RedirectStandardError = true })!;
            probe.WaitForExit();
            return probe.ExitCode == 0;
        }
    }

    // The message window of its own: parchment panel on the night sky.
    private void AssertMessageWindow()
    {
        var shot = new Screenshot(Shot);
        Assert.Equal((540, 320), (shot.Width, shot.Height));
        Assert.True(Screenshot.Near(shot.At(30, 160), Parchment, tolerance: 8), "no parchment panel in the message window");
    }

    // Every file's name, length and last write but the running game's log: what a second start must leave as it was.
    private static List<string> Snapshot(string folder)
        => Directory.GetFiles(folder, "*", SearchOption.AllDirectories).Where(path => Path.GetFileName(path) != "tavlo.log").Order(StringComparer.Ordinal)
            .Select(path => $"{Path.GetRelativePath(folder, path)} {new FileInfo(path).Length} {File.GetLastWriteTimeUtc(path):O}").ToList();
}
