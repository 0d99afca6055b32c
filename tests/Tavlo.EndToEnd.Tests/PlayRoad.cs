using System.Globalization;
using System.Text.Json;
using Tavlo.ContentServer;
using Tavlo.Engine.Graphics;
using Tavlo.Game;
using Tavlo.Settings;

namespace Tavlo.EndToEnd.Tests;

/// <summary>
/// One road through the real game: a data folder (fresh, or prepared with the game's own save code),
/// a copy of the built content on a content server of its own whose event status can be moved while
/// the game runs, and a folder of numbered screenshots, one per step ("roads/NAME"). Every step also
/// fails the road on an error line in the game's log.
/// </summary>
public sealed class PlayRoad : IDisposable
{
    private readonly string _folder;
    private readonly ContentServerHost _server;
    private readonly string _display;
    private readonly string[] _allowedErrors;
    private int _step;
    private int _logPosition;

    public PlayRoad(string display, string name, params string[] allowedErrors)
    {
        _display = display;
        _allowedErrors = allowedErrors;
        _folder = Directory.CreateTempSubdirectory("tavlo-road-").FullName;
        Shots = Path.Combine(AppContext.BaseDirectory, "roads", name);
        if (Directory.Exists(Shots))
            Directory.Delete(Shots, recursive: true);
        Directory.CreateDirectory(Shots);
        Directory.CreateDirectory(DataDir);
        copyFolder(Path.Combine(AppContext.BaseDirectory, "ContentServer"), ServerRoot);
        SetStatus("normal");
        _server = ContentServerHost.StartAsync(ServerRoot).GetAwaiter().GetResult();
    }

    public string DataDir => Path.Combine(_folder, "data");

    public string ServerRoot => Path.Combine(_folder, "server");

    public string MediaFolder => Path.Combine(_folder, "media");

    /// <summary>The album folder, where saved photos go.</summary>
    public string Album => Path.Combine(MediaFolder, "Pictures", TavloSettings.Load().ProductName);

    /// <summary>Where the step pictures go; kept after the run for a look.</summary>
    public string Shots { get; }

    public DrivenProgram? Program { get; private set; }

    public string RecordPath => Path.Combine(DataDir, "playerdata.dat");

    /// <summary>The served servant ids (secrets left out), in order: what a prepared record may own.</summary>
    public IReadOnlyList<int> ServedServants => Directory.GetFiles(ServerRoot, "servant*.bin")
        .Select(path => int.Parse(Path.GetFileNameWithoutExtension(path)["servant".Length..], CultureInfo.InvariantCulture))
        .Where(id => !ServantModel.SecretDictionary.ContainsKey(id)).Order().ToList();

    /// <summary>Starts the game on this road's folder and server; the event's own end date is far away.</summary>
    public DrivenProgram Start(params string[] extraArgs) => StartProgram(ProgramRun.GameProgram, extraArgs);

    /// <summary>Like <see cref="Start"/>, for the showcase program (its scenes and bare loops).</summary>
    public DrivenProgram StartShowcase(params string[] extraArgs) => StartProgram(ProgramRun.ShowcaseProgram, extraArgs);

    /// <summary>Like <see cref="Start"/>, for a published build of the game (its program file, run as it is).</summary>
    public DrivenProgram StartPublished(string programFile, params string[] extraArgs) => StartProgram([programFile], extraArgs);

    private DrivenProgram StartProgram(string program, string[] extraArgs) => StartProgram(["dotnet", Path.Combine(AppContext.BaseDirectory, program)], extraArgs);

    private DrivenProgram StartProgram(string[] command, string[] extraArgs)
    {
        Program?.Dispose();
        _logPosition = 0;
        // The test-pattern camera stands in for a real one; photos go to an album folder of this road's own.
        var environment = new Dictionary<string, string> { ["TAVLO_CAMERA"] = "synthetic", ["TAVLO_MEDIA_FOLDER"] = MediaFolder };
        Program = new DrivenProgram(_display, command, DataDir, environment, ["--content-server", _server.BaseUrl, "--event-end", "2099-01-01", .. extraArgs]);
        return Program;
    }

    /// <summary>Quits the game the way a closed window does not: at once, as a player killing it would.</summary>
    public void Stop()
    {
        Program?.Dispose();
        Program = null;
        _logPosition = 0;
    }

    /// <summary>Moves the served event to "normal", "warning" or "ended", as the server's --status does.</summary>
    public void SetStatus(string status)
    {
        StatusFile.Write(ServerRoot, status, TavloSettings.Load());
        EventUrlFile.Switch(ServerRoot, on: status != "normal");
    }

    /// <summary>
    /// Waits for <paramref name="line"/> to be printed after the line the last wait found, so that a
    /// scene opened twice is waited for twice.
    /// </summary>
    public void WaitForLog(string line, int seconds)
    {
        var program = Program ?? throw new InvalidOperationException("the game is not running");
        int found = -1;
        program.WaitFor(() => (found = program.Output.IndexOf(line, _logPosition, StringComparison.Ordinal)) >= 0, seconds, $"\"{line}\" after the last step");
        _logPosition = found + line.Length;
    }

    /// <summary>Waits for the scene <paramref name="name"/> to be loaded (again).</summary>
    public void WaitForScene(string name, int seconds = 60) => WaitForLog($"Scene \"{name}\" loaded", seconds);

    /// <summary>
    /// Waits for the scene <paramref name="name"/> to be loaded and its transition's cover gone, so that
    /// it takes taps. A scene changed to without a cover takes them once loaded (<see cref="WaitForScene"/>).
    /// </summary>
    public void WaitForShown(string name, int seconds = 60)
    {
        WaitForScene(name, seconds);
        WaitForLog($"Scene \"{name}\" shown", seconds);
    }

    /// <summary>
    /// Taps the title until it goes on to <paramref name="next"/>: it takes no taps until it has the
    /// event's clock, and shows no sign of having it. Its transition's cover swallows the taps after the one taken.
    /// </summary>
    public void TapTitle(string next = SceneName.LOADING, int seconds = 120)
    {
        var program = Program ?? throw new InvalidOperationException("the game is not running");
        string line = $"Scene \"{next}\" loaded";
        program.PlayUntil(Gesture.Click(540, 1200), () => program.Output.IndexOf(line, _logPosition, StringComparison.Ordinal) >= 0, $"a tap on the title to open {next}", seconds);
        WaitForLog(line, seconds);
    }

    /// <summary>The next numbered step picture as the window is now, after checking the log holds no error line so far.</summary>
    public Screenshot Step(string name) => Running(name).Shot(StepPath(name));

    /// <summary>Like <see cref="Step"/>, once the window holds still in <paramref name="region"/> (<see cref="DrivenProgram.Settled"/>).</summary>
    public Screenshot SettledStep(string name, RectF? region = null, int changes = 20) => Running(name).Settled(StepPath(name), region, changes);

    /// <summary>Plays <paramref name="gesture"/> and takes the next step picture once the window has answered and holds still (<see cref="DrivenProgram.PlayAndSettle"/>).</summary>
    public Screenshot PlayStep(string name, Gesture gesture, RectF? region = null, int changes = 20) => Running(name).PlayAndSettle(gesture, StepPath(name), region, changes);

    /// <summary>Taps the title until the terms are open, kept as the next step picture (<see cref="ProgramRoad.OpenTerms(DrivenProgram, Gesture, string)"/>).</summary>
    public Screenshot OpenTerms(string name) => ProgramRoad.OpenTerms(Running(name), Gesture.Click(540, 1200), StepPath(name));

    private DrivenProgram Running(string step)
    {
        var program = Program ?? throw new InvalidOperationException($"the game is not running at step {step}");
        program.AssertNoErrorLines(_allowedErrors);
        return program;
    }

    private string StepPath(string name) => Path.Combine(Shots, $"{++_step:00}-{name}.png");

    /// <summary>
    /// A returning player: the terms and tutorial done, a record saved as the game saves it, owning
    /// the first <paramref name="servants"/> served servants, and the content already downloaded.
    /// </summary>
    public PlayerModel.PlayerInfo PrepareReturningPlayer(int servants, int favourite = 1, IReadOnlyDictionary<string, object>? preferences = null)
    {
        var record = ReturningPlayer.Write(DataDir, PlayerModel.Gender.FEMALE, "旅の者", favourite, ServedServants.Take(servants), preferences);
        foreach (string archive in Directory.GetFiles(ServerRoot, "*.bin"))
            File.Copy(archive, Path.Combine(DataDir, Path.GetFileName(archive)), overwrite: true);
        return record;
    }

    /// <summary>The record as the game saved it last.</summary>
    public PlayerModel.PlayerInfo SavedRecord()
        => TryReadRecord(out var saved) ? saved : throw new InvalidDataException("the saved record could not be read");

    /// <summary>Waits until the game has saved a record that <paramref name="holds"/>; the record.</summary>
    public PlayerModel.PlayerInfo WaitForSavedRecord(Func<PlayerModel.PlayerInfo, bool> holds, string what, int seconds = 30)
    {
        var program = Program ?? throw new InvalidOperationException("the game is not running");
        PlayerModel.PlayerInfo saved = new();
        program.WaitFor(() => TryReadRecord(out saved) && holds(saved), seconds, what);
        return saved;
    }

    private bool TryReadRecord(out PlayerModel.PlayerInfo saved)
    {
        EncryptUtils.configure(TavloSettings.Load());
        saved = new PlayerModel.PlayerInfo();
        return File.Exists(RecordPath) && DataUtils.loadDataAES(RecordPath, ref saved);
    }

    /// <summary>The preferences as the game saved them last.</summary>
    public JsonElement SavedPreferences()
        => JsonDocument.Parse(File.ReadAllText(Path.Combine(DataDir, "preferences.json"))).RootElement.Clone();

    public void Dispose()
    {
        Program?.Dispose();
        _server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Directory.Delete(_folder, recursive: true);
    }

    private static void copyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from))
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
    }
}
