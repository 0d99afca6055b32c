using System.Globalization;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Tavlo.EndToEnd.Tests;

/// <summary>
/// Not a test but the road's benchmark, run on request by bench/road-bench.sh (TAVLO_ROAD_BENCH=1):
/// the frame-time mode of every scene of the road beside the bare raylib loop in the same run, and
/// the resident memory along the road, over ten rounds of map, capture and list and over ten rounds
/// from the title to the map and back. It prints its
/// figures and asserts nothing about them: they move with the machine's load.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed partial class RoadBenchmark
{
    private const int BenchFrames = 600;
    private const int Rounds = 10;

    private readonly XDisplay _display;
    private readonly ITestOutputHelper _output;

    public RoadBenchmark(XDisplay display, ITestOutputHelper output)
    {
        _display = display;
        _output = output;
    }

    private static bool Requested => Environment.GetEnvironmentVariable("TAVLO_ROAD_BENCH") == "1";

    /// <summary>A published build of the game to measure memory with (what a player runs), instead of the Tavlo.dll next to the tests.</summary>
    private static string? PublishedProgram => Environment.GetEnvironmentVariable("TAVLO_ROAD_PROGRAM") is { Length: > 0 } file ? Path.GetFullPath(file) : null;

    private static DrivenProgram StartGame(PlayRoad road, params string[] extraArgs)
        => PublishedProgram is { } file ? road.StartPublished(file, extraArgs) : road.Start(extraArgs);

    [SkippableFact]
    public void FrameTimesOfEverySceneOfTheRoad()
    {
        Skip.IfNot(Requested, "the road benchmark runs with TAVLO_ROAD_BENCH=1 (bench/road-bench.sh)");
        Skip.If(_display.Name is null, _display.Unavailable);
        var rows = new List<string> { "| scene | median ms | p99 ms | bare median ms | bare p99 ms |", "|---|---|---|---|---|" };
        rows.Add(measure("title", Prepared.Fresh, "Start"));
        rows.Add(measure("loading (downloading)", Prepared.Fresh, "Loading"));
        rows.Add(measure("entry", Prepared.ContentOnly, "Entry"));
        rows.Add(measure("map, walking with markers", Prepared.Player, "Map", road => road.Program!.Press(540, 1749)));
        rows.Add(measure("capture, 10 stones in flight", Prepared.Player, "capture-bench"));
        rows.Add(measure("card reveal", Prepared.Player, "servant_get1", GameRoadTests.throwUntilCaptured, "--servant", "12", "--bench-from", "GetCard"));
        rows.Add(measure("list of 159, scrolling", Prepared.Player, "ListServant", road => scroll(road.Program!)));
        rows.Add(measure("detail", Prepared.Player, "ListServant", null, "--servant", "1"));
        rows.Add(measure("profile", Prepared.Player, "MasterProfile"));
        rows.Add(measure("AR camera", Prepared.Player, "ARCamera", null, "--servant", "1"));
        _output.WriteLine(string.Join('\n', rows));
    }

    [SkippableFact]
    public void ResidentMemoryAlongTheRoadAndOverTenRoundsOfMapCaptureAndList()
    {
        Skip.IfNot(Requested, "the road benchmark runs with TAVLO_ROAD_BENCH=1 (bench/road-bench.sh)");
        Skip.If(_display.Name is null, _display.Unavailable);
        using var road = new PlayRoad(_display.Name!, "bench-memory");
        // The first secret, unlocked on the way, was announced before: its popup would stand in the way.
        road.PrepareReturningPlayer(3, preferences: new Dictionary<string, object> { [Tavlo.Game.PlayerModel.KEY_POPUP_SECRET1] = 1 });
        var program = StartGame(road, "--memory-report");
        road.WaitForScene("Start");
        road.TapTitle();
        road.WaitForShown("Map", 120);
        var atMap = new List<(double Heap, double Rss)>();
        string list = Path.Combine(road.Shots, "list.png");
        for (int round = 0; round < Rounds; round++)
        {
            atMap.Add(memoryWhenMapBuilt(program, round + 1));
            program.Press(540, 1749);
            road.WaitForLog("Create new servant", 60);
            GameRoadTests.tapAMarker(road);
            road.WaitForShown("servant_get1", 30);
            GameRoadTests.throwUntilCaptured(road);
            road.WaitForScene("GetCard", 30);
            road.WaitForShown("ListServant", 30);
            // A level-up popup first when the level rose, then the detail.
            if (!detailShown(program.Settled(list, changes: 300)))
                program.PlayAndSettle(Gesture.Click(540, 960), list, changes: 300);
            program.PlayAndSettle(Gesture.Click(540, 1740), list, changes: 300);
            program.Click(260, 1816);
            road.WaitForShown("Map", 30);
        }
        atMap.Add(memoryWhenMapBuilt(program, Rounds + 1));
        program.WaitFor(() => MapCollected().Count(program.Output) > Rounds, 60, "the collection on the last map");
        var collected = MapCollected().Matches(program.Output);
        var all = MemoryLine().Matches(program.Output).Select(m => double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture)).ToList();
        _output.WriteLine("| on the map | managed heap MB when built | RSS MB when built | live MB after the collection | RSS MB then | textures on the GPU MB |\n|---|---|---|---|---|---|");
        for (int i = 0; i < atMap.Count; i++)
        {
            var after = collected[i].Groups;
            _output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {(i == 0 ? "after the title" : $"after round {i}")} | {atMap[i].Heap:0.0} | {atMap[i].Rss:0.0} | {after[1].Value} | {after[2].Value} | {after[3].Value} |"));
        }
        _output.WriteLine($"Peak RSS at any scene change over the road (MB): {all.Max().ToString("0.0", CultureInfo.InvariantCulture)}");
    }

    [SkippableFact]
    public void ResidentMemoryOverTenRoundsFromTheTitleToTheMapAndBack()
    {
        Skip.IfNot(Requested, "the road benchmark runs with TAVLO_ROAD_BENCH=1 (bench/road-bench.sh)");
        Skip.If(_display.Name is null, _display.Unavailable);
        using var road = new PlayRoad(_display.Name!, "bench-memory-rounds");
        road.PrepareReturningPlayer(3, preferences: new Dictionary<string, object> { [Tavlo.Game.PlayerModel.KEY_POPUP_SECRET1] = 1 });
        var program = road.StartShowcase("--memory-report", "--scene", "memory-rounds");
        program.WaitFor(() => program.HasExited, 300, "ten rounds from the title to the map and back");
        var rounds = TitleRound().Matches(program.Output);
        _output.WriteLine("| on the title | managed heap MB | RSS MB |\n|---|---|---|");
        foreach (Match round in rounds)
            _output.WriteLine($"| {round.Groups[1].Value} | {round.Groups[2].Value} | {round.Groups[3].Value} |");
        var maps = MemoryInMap().Matches(program.Output).Select(m => m.Groups[1].Value);
        _output.WriteLine($"RSS when each map was built (MB): {string.Join(", ", maps)}");
    }

    [SkippableFact]
    public void ResidentMemoryAlongAFreshInstallToThePracticeCapture()
    {
        Skip.IfNot(Requested, "the road benchmark runs with TAVLO_ROAD_BENCH=1 (bench/road-bench.sh)");
        Skip.If(_display.Name is null, _display.Unavailable);
        using var road = new PlayRoad(_display.Name!, "bench-memory-fresh");
        var program = StartGame(road, "--memory-report");
        // The title as long as the capture below, so both are read after the same time in their scene.
        program.WaitForLog("Memory collected in scene \"Start\"", 60);
        Thread.Sleep(30000);
        MemoryReportAt(program, "on the title after 30 s");
        GameRoadTests.playToThePracticeCapture(road, program);
        for (int seconds = 0; seconds <= 30; seconds += 5)
        {
            MemoryReportAt(program, $"in the practice capture after {seconds} s");
            Thread.Sleep(5000);
        }
        _output.WriteLine("| point | MB |\n|---|---|");
        foreach (var line in program.Output.Split('\n').Where(l => l.StartsWith("Memory ", StringComparison.Ordinal)))
            _output.WriteLine($"| {line.Trim()} |");

        // The same kind of scene without the road before it: what the capture holds of its own.
        road.Stop();
        road.PrepareReturningPlayer(3);
        program = StartGame(road, "--memory-report", "--scene", "servant_get1", "--servant", "12");
        road.WaitForScene("servant_get1", 120);
        Thread.Sleep(30000);
        MemoryReportAt(program, "in a capture opened directly on a returning player's folder, after 30 s");
    }

    // The program prints its memory only at scene changes; a screenshot's moment is read from the process itself.
    private void MemoryReportAt(DrivenProgram program, string where)
        => _output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"RSS {where}: {program.ResidentMegabytes:0.0} MB"));

    private enum Prepared
    {
        Fresh,
        ContentOnly,
        Player,
    }

    private string measure(string label, Prepared prepared, string scene, Action<PlayRoad>? drive = null, params string[] extra)
    {
        using var road = new PlayRoad(_display.Name!, "bench-" + scene);
        if (prepared == Prepared.Player)
        {
            road.PrepareReturningPlayer(3);
        }
        else if (prepared == Prepared.ContentOnly)
        {
            road.PrepareReturningPlayer(0);
            File.Delete(road.RecordPath);
            File.WriteAllText(Path.Combine(road.DataDir, "preferences.json"), """{ "TERM_CONFIRM": 1 }""");
        }
        var program = road.StartShowcase(["--scene", scene, "--bench-frames", BenchFrames.ToString(CultureInfo.InvariantCulture),
            "--bench-bare", BenchFrames.ToString(CultureInfo.InvariantCulture), .. extra]);
        if (drive is not null)
        {
            // The scene is up when it was loaded after loading (or at once, when nothing sent it through loading).
            program.WaitFor(() => Regex.Count(program.Output, $"Scene \"{scene}\" loaded") >= 2 || program.Output.Contains("Frame times", StringComparison.Ordinal), 120, scene);
            drive(road);
        }
        program.WaitFor(() => program.HasExited, 240, "the frame times of " + scene);
        var times = FrameTimes().Matches(program.Output);
        Assert.True(times.Count >= 2, $"no frame times for {scene}:\n{program.Output}");
        string cell(int i, int group) => times[i].Groups[group].Value;
        return $"| {label} | {cell(0, 1)} | {cell(0, 2)} | {cell(times.Count - 1, 1)} | {cell(times.Count - 1, 2)} |";
    }

    /// <summary>Drags the list up and down while its frames are timed.</summary>
    private static void scroll(DrivenProgram program)
    {
        for (int sweep = 0; sweep < 6 && !program.HasExited; sweep++)
        {
            int from = sweep % 2 == 0 ? 800 : 250, to = sweep % 2 == 0 ? 250 : 800;
            try
            {
                program.Play(Gesture.Swipe((540, from * 2), (540, to * 2), ms: 300, steps: 10));
            }
            catch (Xunit.Sdk.XunitException) when (program.HasExited)
            {
                return;
            }
        }
    }

    private static bool detailShown(Screenshot shot) => Screenshot.Near(shot.At(270, 870), Tavlo.Game.UISprites.TEAL, tolerance: 40);

    /// <summary>The figures of the memory line the map printed when it was built for the <paramref name="opening"/>th time.</summary>
    private static (double Heap, double Rss) memoryWhenMapBuilt(DrivenProgram program, int opening)
    {
        const string built = "Memory in scene \"Map\"";
        program.WaitFor(() => Regex.Count(program.Output, built) >= opening, 60, $"the memory at the map's opening {opening}");
        string output = program.Output;
        int at = -1;
        for (int i = 0; i < opening; i++)
            at = output.IndexOf(built, at + 1, StringComparison.Ordinal);
        var last = MemoryLine().Match(output, at);
        return (double.Parse(last.Groups[1].Value, CultureInfo.InvariantCulture), double.Parse(last.Groups[2].Value, CultureInfo.InvariantCulture));
    }

    [GeneratedRegex(@"Frame times \([^)]*\): frames \d+: median ([\d.]+) ms, p99 ([\d.]+) ms")]
    private static partial Regex FrameTimes();

    [GeneratedRegex(@"Memory on the title (before the first round|after round \d+)[^:]*: managed heap ([\d.]+) MB, RSS ([\d.]+) MB")]
    private static partial Regex TitleRound();

    [GeneratedRegex(@"Memory in scene ""Map"": managed heap [\d.]+ MB, RSS ([\d.]+) MB")]
    private static partial Regex MemoryInMap();

    [GeneratedRegex(@"managed heap ([\d.]+) MB, RSS ([\d.]+) MB")]
    private static partial Regex MemoryLine();

    [GeneratedRegex(@"Memory collected in scene ""Map"": live ([\d.]+) MB .*?RSS ([\d.]+) MB; textures ([\d.]+) MB")]
    private static partial Regex MapCollected();
}
