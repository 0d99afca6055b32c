using System.Diagnostics;
using System.Globalization;
using Tavlo.Engine.Graphics;
using Tavlo.Game;
using Xunit.Abstractions;

namespace Tavlo.EndToEnd.Tests;

/// <summary>
/// Every scene with a layout, its window changed while it runs (resized by the window system, then
/// full screen and back), looks as a run started at that size does. Two runs per scene, each the
/// other's reference: one started at 800×700 is resized to 720×1000, one started at 720×1000 to
/// 800×700, and each then goes full screen and back; the first key then shows the focus ring.
/// What moves by itself (a servant's hop, the map's world, the title's call to tap, the card's light)
/// is masked; the pictures stay in the test output ("scene-sizes").
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class SceneSizeMatrixTests : IDisposable
{
    private static readonly (int Width, int Height) Wide = (800, 700);
    private static readonly (int Width, int Height) Tall = (720, 1000);

    private readonly XDisplay _display;
    private readonly string _root = Directory.CreateTempSubdirectory("tavlo-e2e-sizes-").FullName;
    private readonly string _shots = Path.Combine(AppContext.BaseDirectory, "scene-sizes");

    private readonly ITestOutputHelper _output;

    public SceneSizeMatrixTests(XDisplay display, ITestOutputHelper output)
    {
        _display = display;
        _output = output;
        Directory.CreateDirectory(_shots);
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// The scenes, how each is opened, and what of it moves by itself, in reference pixels
    /// (1080 × 1920): left out of the comparison and of the wait for a still window.
    /// </summary>
    public static TheoryData<string> Scenes => new(SceneCases.Keys);

    private static readonly Dictionary<string, SceneCase> SceneCases = new()
    {
        // The title is the first scene, opened without a cover.
        ["title"] = new(SceneName.START, [], [new(0, 1450, 1080, 470)]) { Ready = "Scene \"Start\" loaded" },
        // A guide page turns on a tap anywhere, or Enter or Space: it has no control to ring.
        ["entry"] = new(SceneName.ENTRY, [], []) { Controls = false },
        ["map"] = new(SceneName.MAP, [], [new(0, 260, 1080, 1360)]),
        ["capture"] = new(SceneName.BATTLE, ["--servant", "12"], [new(250, 550, 580, 800)]),
        // The card turns in, rests for two and a half seconds over turning light and goes on to the list:
        // only the card at rest is compared.
        ["card"] = new(SceneName.GET_CARD, ["--servant", "12"], [])
        {
            Ready = "Scene \"GetCard\" loaded", Fleeting = true, Only = new(250, 380, 580, 840),
        },
        ["list"] = new(SceneName.LIST_SERVANT, [], []),
        ["detail"] = new(SceneName.LIST_SERVANT, ["--servant", "3"], []),
        ["profile"] = new(SceneName.MASTER_PROFILE, [], []),
        ["ar"] = new(SceneName.AR, ["--servant", "3"], []),
    };

    [SkippableTheory]
    [MemberData(nameof(Scenes))]
    public void ASceneWhoseWindowChangesLooksLikeOneStartedAtThatSize(string name)
    {
        Skip.If(_display.Name is null, _display.Unavailable);
        foreach (string tool in new[] { "xdotool", "ffmpeg" })
            Skip.If(XDisplay.FindOnPath(tool) is null, tool + " is not installed");
        var scene = SceneCases[name];
        var failures = new List<string>();
        if (!scene.Fleeting)
        {
            var wide = Run(name, scene, Wide, Tall);
            var tall = Run(name, scene, Tall, Wide);
            Compare(failures, scene, $"{name} resized to {Tall.Width}×{Tall.Height}", tall[0], wide[1]);
            Compare(failures, scene, $"{name} back from full screen at {Tall.Width}×{Tall.Height}", tall[0], wide[2]);
            Compare(failures, scene, $"{name} resized to {Wide.Width}×{Wide.Height}", wide[0], tall[1]);
            Compare(failures, scene, $"{name} back from full screen at {Wide.Width}×{Wide.Height}", wide[0], tall[2]);
        }
        else
        {
            var wide = Run(name, scene, Wide, null);
            var tall = Run(name, scene, Tall, null);
            Compare(failures, scene, $"{name} resized to {Tall.Width}×{Tall.Height} and back from full screen", tall[0], Run(name, scene, Wide, Tall)[0]);
            Compare(failures, scene, $"{name} resized to {Wide.Width}×{Wide.Height} and back from full screen", wide[0], Run(name, scene, Tall, Wide)[0]);
        }
        Assert.True(failures.Count == 0, string.Join('\n', failures) + $"\n(pictures in {_shots})");
    }

    /// <summary>
    /// One run started at <paramref name="start"/>: the scene as it opens, after a resize to
    /// <paramref name="then"/>, and after full screen and Esc (back at <paramref name="then"/>). A
    /// fleeting scene is changed at once and grabbed only at the end.
    /// </summary>
    private List<Screenshot> Run(string name, SceneCase scene, (int Width, int Height) start, (int Width, int Height)? then)
    {
        string prefix = $"{name}-from-{start.Width}x{start.Height}" + (then is { } to ? $"-to-{to.Width}x{to.Height}" : "");
        string data = Path.Combine(_root, prefix);
        // Servant 3 is owned (the detail and the AR scene show it); 12 is not (the capture and the card add it).
        ReturningPlayer.Write(data, PlayerModel.Gender.FEMALE, "リン", 1, [1, 2, 3, 4, 5],
            new Dictionary<string, object> { ["vostrakin_key_secret"] = "163", ["vostrakin_key_popup_secret1"] = 1 });
        var environment = new Dictionary<string, string> { ["TAVLO_CAMERA"] = "none" };
        using var program = new DrivenProgram(_display.Name!, data, environment,
            ["--window-size", $"{start.Width}x{start.Height}", "--scene", scene.Scene, "--event-end", "2099-01-01", .. scene.Arguments]);
        // A scene opened directly goes through loading first, which brings it back.
        if (scene.Scene != SceneName.START)
            program.WaitForLog("Scene \"Loading\" loaded", 60);
        int loading = program.Output.IndexOf("Scene \"Loading\" loaded", StringComparison.Ordinal);
        program.WaitForLog(scene.Ready ?? $"Scene \"{scene.Scene}\" shown", 120, Math.Max(0, loading));
        string id = program.WindowId;
        var shots = new List<Screenshot>();
        if (!scene.Fleeting || then is null)
            shots.Add(Settled(program, scene, Path.Combine(_shots, $"{prefix}-1-started.png")));
        if (then is not { } size)
            return shots;

        // At the display's corner, so that the taller window stays on it whole.
        program.Xdotool("windowmove", "--sync", id, "0", "0");
        int from = program.Output.Length;
        program.Xdotool("windowsize", "--sync", id, size.Width.ToString(CultureInfo.InvariantCulture), size.Height.ToString(CultureInfo.InvariantCulture));
        program.WaitForLog($"Window drawn at {size.Width}×{size.Height}", 30, from);
        if (!scene.Fleeting)
            shots.Add(Settled(program, scene, Path.Combine(_shots, $"{prefix}-2-resized.png")));

        from = program.Output.Length;
        program.Key("F11");
        program.WaitForLog("Full screen on", 30, from);
        // At the screen's size, whatever the screen.
        program.WaitForLog("Window drawn at ", 30, program.Output.IndexOf("Full screen on", from, StringComparison.Ordinal));
        from = program.Output.Length;
        program.Key("Escape");
        program.WaitForLog($"Window drawn at {size.Width}×{size.Height}", 30, from);
        shots.Add(Settled(program, scene, Path.Combine(_shots, $"{prefix}-3-back.png")));
        if (scene.Controls && !scene.Fleeting)
            Ringed(program, scene, shots[^1], Path.Combine(_shots, $"{prefix}-4-ringed.png"));
        program.AssertNoErrorLines();
        return shots;
    }

    /// <summary>The first key shows the focus ring in the window as it is now: the picture changes, and holds still again.</summary>
    private static void Ringed(DrivenProgram program, SceneCase scene, Screenshot before, string path)
    {
        program.Play(Gesture.Key("Tab"));
        program.WaitFor(() => Differing(scene, before, program.Shot(path, program.Geometry()), out _) > 200, 30, $"the focus ring ({path})");
        Settled(program, scene, path);
    }

    /// <summary>The window once two grabs in a row agree outside the scene's moving parts.</summary>
    private static Screenshot Settled(DrivenProgram program, SceneCase scene, string path)
    {
        var limit = Stopwatch.StartNew();
        var last = program.Shot(path, program.Geometry());
        while (true)
        {
            var shot = program.Shot(path, program.Geometry());
            if (shot.Width == last.Width && shot.Height == last.Height && Differing(scene, last, shot, out _) < 20 && Shows(scene, shot))
                return shot;
            if (limit.Elapsed > TimeSpan.FromSeconds(30) || program.HasExited)
                Assert.Fail($"the window did not hold still within 30 s ({path}; it moved in {Moved(last, shot)}); the log:\n{program.Output}");
            last = shot;
        }
    }

    private void Compare(List<string> failures, SceneCase scene, string what, Screenshot expected, Screenshot actual)
    {
        if ((expected.Width, expected.Height) != (actual.Width, actual.Height))
        {
            failures.Add($"{what}: the window is {actual.Width}×{actual.Height}, not {expected.Width}×{expected.Height}");
            return;
        }
        int differing = Differing(scene, expected, actual, out int compared);
        _output.WriteLine($"{what}: {differing} of {compared} pixels differ");
        if (differing > compared / 100)
            failures.Add($"{what}: {differing} of {compared} pixels differ from a run started at that size");
    }

    /// <summary>Pixels that differ clearly between two pictures of one window size, outside the scene's moving parts.</summary>
    private static int Differing(SceneCase scene, Screenshot a, Screenshot b, out int compared)
    {
        float scale = MathF.Min(a.Width / 1080f, a.Height / 1920f);
        float x0 = (a.Width - 1080 * scale) / 2, y0 = (a.Height - 1920 * scale) / 2;
        RectF window(RectF r) => new(x0 + r.X * scale, y0 + r.Y * scale, r.Width * scale, r.Height * scale);
        var masks = scene.Moving.Select(window).ToList();
        var only = scene.Only is { } part ? window(part) : new RectF(0, 0, a.Width, a.Height);
        int count = 0;
        compared = 0;
        for (int y = 0; y < a.Height; y++)
        {
            for (int x = 0; x < a.Width; x++)
            {
                var point = new System.Numerics.Vector2(x, y);
                if (!only.Contains(point) || masks.Any(m => m.Contains(point)))
                    continue;
                compared++;
                var (r, g, bl) = a.At(x, y);
                var (r0, g0, b0) = b.At(x, y);
                if (Math.Abs(r - r0) > 48 || Math.Abs(g - g0) > 48 || Math.Abs(bl - b0) > 48)
                    count++;
            }
        }
        return count;
    }

    /// <summary>Whether a scene compared only in a part shows something there: its night alone is how it opens, before what it shows.</summary>
    private static bool Shows(SceneCase scene, Screenshot shot)
    {
        if (scene.Only is not { } part)
            return true;
        float scale = MathF.Min(shot.Width / 1080f, shot.Height / 1920f);
        var window = new RectF((shot.Width - 1080 * scale) / 2 + part.X * scale, (shot.Height - 1920 * scale) / 2 + part.Y * scale, part.Width * scale, part.Height * scale);
        return shot.CountUnlike(window, UISprites.NIGHT) > window.Width * window.Height / 2;
    }

    /// <summary>Where two pictures of one size differ, in reference pixels: what to mask when a scene's part moves by itself.</summary>
    private static string Moved(Screenshot a, Screenshot b)
    {
        if ((a.Width, a.Height) != (b.Width, b.Height))
            return "the window's size";
        float scale = MathF.Min(a.Width / 1080f, a.Height / 1920f);
        float x0 = (a.Width - 1080 * scale) / 2, y0 = (a.Height - 1920 * scale) / 2;
        int minX = int.MaxValue, minY = int.MaxValue, maxX = -1, maxY = -1;
        for (int y = 0; y < a.Height; y++)
        {
            for (int x = 0; x < a.Width; x++)
            {
                var (r, g, bl) = a.At(x, y);
                var (r0, g0, b0) = b.At(x, y);
                if (Math.Abs(r - r0) > 48 || Math.Abs(g - g0) > 48 || Math.Abs(bl - b0) > 48)
                    (minX, minY, maxX, maxY) = (Math.Min(minX, x), Math.Min(minY, y), Math.Max(maxX, x), Math.Max(maxY, y));
            }
        }
        return maxX < 0 ? "nothing clearly" : $"reference ({(minX - x0) / scale:0}, {(minY - y0) / scale:0}) to ({(maxX - x0) / scale:0}, {(maxY - y0) / scale:0})";
    }

    private sealed record SceneCase(string Scene, string[] Arguments, RectF[] Moving)
    {
        /// <summary>The line the program prints once the scene is up (after loading); its cover gone, by default.</summary>
        public string? Ready { get; init; }

        /// <summary>A scene that moves on by itself soon: changed as soon as it is loaded, grabbed once when it holds still.</summary>
        public bool Fleeting { get; init; }

        /// <summary>Whether the scene has a control the first key can ring.</summary>
        public bool Controls { get; init; } = true;

        /// <summary>The part compared, when not the whole window.</summary>
        public RectF? Only { get; init; }
    }
}
