using System.Buffers.Binary;
using System.Diagnostics;
using System.IO.Compression;
using System.Text;
using Tavlo.Engine.Graphics;
using Tavlo.Game;

namespace Tavlo.EndToEnd.Tests;

/// <summary>
/// The Windows build, unpacked from its zip as a player would, played under Wine on the test display:
/// the title beside the Linux build's, the player's folder where Windows keeps it, and a new player's
/// road to the practice capture with quick clicks and a name typed in one burst. The zip is made once,
/// by the README's Windows build command (CI runs it before the tests). Pictures stay in the test
/// output folder ("wine-road").
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WineRoadTests : IDisposable
{
    private const string ZipVariable = "TAVLO_WINDOWS_BUILD";
    private static readonly Color Night = Color.ParseHex("#1E2347");

    private readonly XDisplay _display;
    private readonly string _folder = Directory.CreateTempSubdirectory("tavlo-wine-").FullName;
    private readonly string _shots = Path.Combine(AppContext.BaseDirectory, "wine-road");
    private readonly Dictionary<string, string> _wine;

    public WineRoadTests(XDisplay display)
    {
        _display = display;
        Directory.CreateDirectory(_shots);
        _wine = new Dictionary<string, string>
        {
            ["WINEPREFIX"] = Path.Combine(_folder, "prefix"),
            ["WINEDEBUG"] = "-all",
            // A fresh prefix would offer to install Wine's own browser, which the build does not need.
            ["WINEDLLOVERRIDES"] = "mshtml=",
            // Wine's quirk, never the product's: without it the runtime dies in a finalizer under Wine.
            ["DOTNET_EnableWriteXorExecute"] = "0",
        };
    }

    private string Build => Path.Combine(_folder, "Tavlo");

    private string Exe => Path.Combine(Build, "Tavlo.exe");

    public void Dispose()
    {
        // Wine's server and services outlive the program for a while; this prefix's go now.
        if (XDisplay.FindOnPath("wineserver") is { } wineserver && Directory.Exists(_wine["WINEPREFIX"]))
            Run(wineserver, "-k");
        Directory.Delete(_folder, recursive: true);
    }

    [SkippableFact]
    public void TheWindowsBuildPlaysUnderWineFromTheTitleToThePracticeCaptureWithQuickInput()
    {
        Skip.If(_display.Name is null, _display.Unavailable);
        foreach (string tool in new[] { "wine", "xdotool", "ffmpeg" })
            Skip.If(XDisplay.FindOnPath(tool) is null, $"{tool} is not installed (apt-get install wine wine64 xdotool ffmpeg): the Windows build cannot be played here");
        string? zip = FindZip();
        Skip.If(zip is null, $"no Windows build: make dist/tavlo-win-x64.zip with the README's Windows build command (or name the zip in {ZipVariable})");
        ZipFile.ExtractToDirectory(zip!, Build);

        TitleLikeLinuxAndFilesWhereWindowsKeepsThem();
        NewPlayersRoad();
    }

    [SkippableFact]
    public void TheWindowsExeCarriesTheGamesIconNameAndVersionAndOpensNoConsole()
    {
        string? zip = FindZip();
        Skip.If(zip is null, $"no Windows build: make dist/tavlo-win-x64.zip with the README's Windows build command (or name the zip in {ZipVariable})");
        byte[] exe;
        using (var archive = ZipFile.OpenRead(zip!))
        using (var stream = archive.GetEntry("Tavlo.exe")!.Open())
        using (var copy = new MemoryStream())
        {
            stream.CopyTo(copy);
            exe = copy.ToArray();
        }

        // The optional header's subsystem: 2 is a windowed program, 3 one that opens a console.
        int header = BinaryPrimitives.ReadInt32LittleEndian(exe.AsSpan(0x3C));
        Assert.Equal(2, BinaryPrimitives.ReadUInt16LittleEndian(exe.AsSpan(header + 24 + 68)));
        byte[] emblem = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Resources", "_Images", "_UI", "emblem_Velk.png"));
        Assert.True(exe.AsSpan().IndexOf(emblem) > 0, "the exe does not hold the emblem as its icon");
        Assert.Equal("Tavlo", VersionValue(exe, "ProductName"));
        Assert.Equal("1.0.0", VersionValue(exe, "ProductVersion"));
    }

    /// <summary>A value of the exe's version details: the UTF-16 key, padding, then the value, each ending in a zero.</summary>
    private static string? VersionValue(byte[] exe, string key)
    {
        int at = exe.AsSpan().IndexOf(Encoding.Unicode.GetBytes(key + "\0"));
        if (at < 0)
            return null;
        int start = at + (key.Length + 1) * 2;
        while (start + 1 < exe.Length && exe[start] == 0 && exe[start + 1] == 0)
            start += 2;
        int end = start;
        while (end + 1 < exe.Length && (exe[end] != 0 || exe[end + 1] != 0))
            end += 2;
        return Encoding.Unicode.GetString(exe, start, end - start);
    }

    /// <summary>A short run with no data folder given: the title as the Linux build draws it, the player's folder in the local application data.</summary>
    private void TitleLikeLinuxAndFilesWhereWindowsKeepsThem()
    {
        string wineShot = Path.Combine(_shots, "0-title-wine.png"), linuxShot = Path.Combine(_shots, "0-title-linux.png");
        var run = Run("wine", Exe, "--frames", "90", "--screenshot", WindowsPath(wineShot));
        Assert.True(run.ExitCode == 0, $"the Windows build quit with {run.ExitCode}:\n{run.Output}");
        Assert.Empty(run.ErrorLines);
        Assert.DoesNotContain("Input is read once a frame", run.Output);
        string users = Path.Combine(_wine["WINEPREFIX"], "drive_c", "users");
        Assert.True(Directory.GetDirectories(users).Any(user => File.Exists(Path.Combine(user, "AppData", "Local", "Tavlo", "preferences.json"))),
            $"no Tavlo folder with the preferences in the local application data under {users}");

        var linux = ProgramRun.Start(_display.Name, "--data-dir", Path.Combine(_folder, "linux-data"), "--frames", "90", "--screenshot", linuxShot);
        Assert.True(linux.ExitCode == 0, $"the Linux build quit with {linux.ExitCode}:\n{linux.Output}");
        var (wine, native) = (new Screenshot(wineShot), new Screenshot(linuxShot));
        Assert.Equal((native.Width, native.Height), (wine.Width, wine.Height));
        // The stars twinkle and the sparkles drift, so a few pixels differ between any two moments.
        int different = native.CountDifferent(wine, new RectF(0, 0, native.Width, native.Height));
        Assert.True(different < native.Width * native.Height / 50, $"{different} pixels of the title differ from the Linux build's");
    }

    private void NewPlayersRoad()
    {
        string data = Path.Combine(_folder, "data");
        using var program = new DrivenProgram(_display.Name!, ["wine", Exe], WindowsPath(data), _wine);
        program.WaitForLog("Scene \"Start\" loaded", 240);
        Assert.True(ProgramRoad.TermsShown(OpenTerms(program)), "a quick click on the title did not open the terms");
        program.Click(540, 1578);
        program.WaitForLog("Scene \"Entry\" shown", 240);
        foreach (string archive in Directory.GetFiles(Path.Combine(Build, "ContentServer"), "servant*.bin"))
        {
            var fetched = new FileInfo(Path.Combine(data, Path.GetFileName(archive)));
            Assert.True(fetched.Exists && fetched.Length == new FileInfo(archive).Length, $"{fetched.Name} was not downloaded whole");
        }

        program.WaitFor(() => EntryScreens.HasPageText(Shot(program, "1-tutorial")), 60, "the first tutorial page");
        // A click on a page still typing out finishes its text; under Wine a page can take longer than a
        // settled grab shows, so the pages are clicked on until the name box is up.
        program.PlayUntil(Gesture.Click(540, 1000), () => EntryScreens.NameBoxShown(Shot(program, "1-tutorial")), "the name box", 120);
        program.Settled(ShotPath("2-name-box"), changes: 200, seconds: 60);
        // The field opens on the click's frame and takes keys from the next one: the burst follows a moment later.
        NotBlank(program.PlayAndSettle(Gesture.Click(540, 850).Pause(500).Then(Gesture.Type("Kaede Mori")), ShotPath("2-name-typed"), changes: 200, seconds: 60));
        program.PlayAndSettle(Gesture.Click(540, 1135), ShotPath("3-gender"), EntryScreens.Carousel, seconds: 60);
        string record = Path.Combine(data, "playerdata.dat");
        program.WaitFor(() => File.Exists(record), 30, "the name to be saved");
        var saved = new PlayerModel.PlayerInfo();
        Assert.True(DataUtils.loadDataAES(record, ref saved), "the saved record could not be read");
        Assert.Equal("Kaede Mori", saved.player_name);

        program.Click(540, 1708); // the gender
        program.PlayUntil(Gesture.Click(540, 1000), () => EntryScreens.MovieShown(Shot(program, "3-movie")), "the opening movie", 180);
        var early = Shot(program, "3-movie");
        program.WaitFor(() => early.CountDifferent(Shot(program, "3-movie-later"), new RectF(0, 0, early.Width, early.Height), tolerance: 16) > 2000,
            30, "the movie's frames to change");
        NotBlank(Shot(program, "3-movie-later"));
        Assert.DoesNotContain("Opening movie skipped", program.Output);

        program.PlayUntil(Gesture.Click(540, 1000), () => program.Output.Contains("Scene \"servant_get1\" loaded", StringComparison.Ordinal), "the practice capture", 240);
        program.WaitForLog("Scene \"servant_get1\" shown", 60);
        NotBlank(Shot(program, "4-practice-capture"));
        program.AssertNoErrorLines();
        Assert.DoesNotContain("Input is read once a frame", program.Output);
    }

    /// <summary>Quick clicks on the title until the terms are up: the title takes taps only once it has the event's clock.</summary>
    private Screenshot OpenTerms(DrivenProgram program) => ProgramRoad.OpenTerms(program, Gesture.Click(540, 1200), ShotPath("1-terms"));

    private string ShotPath(string name) => Path.Combine(_shots, name + ".png");

    private Screenshot Shot(DrivenProgram program, string name) => program.Shot(ShotPath(name));

    private static void NotBlank(Screenshot shot)
        => Assert.True(shot.CountUnlike(new RectF(0, 0, shot.Width, shot.Height), Night) > 5000, "the window shows almost nothing");

    /// <summary>The zip named by the variable, else the README command's, found above the test output.</summary>
    private static string? FindZip()
    {
        if (Environment.GetEnvironmentVariable(ZipVariable) is { Length: > 0 } named)
            return File.Exists(named) ? named : null;
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder != null; folder = folder.Parent)
        {
            string zip = Path.Combine(folder.FullName, "dist", "tavlo-win-x64.zip");
            if (File.Exists(zip))
                return zip;
        }
        return null;
    }

    /// <summary>A path of this machine as the Windows program sees it: Wine's drive Z: is the root.</summary>
    private static string WindowsPath(string path) => "Z:" + Path.GetFullPath(path).Replace('/', '\\');

    /// <summary>Runs a Wine command on the test display in this test's prefix, to its end.</summary>
    private ProgramRun Run(params string[] command)
    {
        var start = new ProcessStartInfo(command[0], command[1..]) { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = _folder };
        start.Environment["DISPLAY"] = _display.Name ?? "";
        foreach (var (name, value) in _wine)
            start.Environment[name] = value;
        return ProgramRun.Run(start, command[1..]);
    }
}
