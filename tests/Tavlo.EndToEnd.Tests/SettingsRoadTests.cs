using System.Globalization;
using System.Text.Json;
using Tavlo.Engine.Graphics;
using Tavlo.Game;

namespace Tavlo.EndToEnd.Tests;

/// <summary>
/// The settings as a player changes them on the title, with the keys, a drag and clicks; the game
/// quits and starts again, and the volumes, the sound switch and the window's size hold.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class SettingsRoadTests : IDisposable
{
    // Reference pixels of the popup on the 1080 × 1920 screen: the gear, the effect slider's knob at
    // full volume and the middle of its track, the sound switch and the smaller-size button.
    private static readonly (int X, int Y) Gear = (980, 123);
    private static readonly (int X, int Y) EffectKnob = (812, 818);
    private static readonly (int X, int Y) EffectMiddle = (654, 818);
    private static readonly (int X, int Y) SoundSwitch = (574, 942);
    private static readonly (int X, int Y) Smaller = (524, 1190);

    private readonly XDisplay _display;
    private readonly string _folder = Directory.CreateTempSubdirectory("tavlo-e2e-settings-").FullName;

    public SettingsRoadTests(XDisplay display)
    {
        _display = display;
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string Data => Path.Combine(_folder, "data");

    private int Saved(string key)
    {
        string path = Path.Combine(Data, "preferences.json");
        if (!File.Exists(path))
            return -1;
        using var document = JsonDocument.Parse(File.ReadAllText(path));
        return document.RootElement.TryGetProperty(key, out var value) && value.ValueKind == JsonValueKind.Number ? value.GetInt32() : -1;
    }

    [SkippableFact]
    public void SettingsChangedOnTheTitleHoldAfterTheGameQuitsAndStartsAgain()
    {
        Skip.If(_display.Name is null, _display.Unavailable);
        int effects;
        using (var program = new DrivenProgram(_display.Name!, Data))
        {
            program.WaitForLog("Scene \"Start\" loaded", 60);
            program.PlayUntil(Gesture.Click(Gear.X, Gear.Y), () => program.Output.Contains("Settings shown", StringComparison.Ordinal), "the settings to open");

            // The keys: the first Tab finds the music slider, three lefts take it to 70 %.
            program.Key("Tab");
            foreach (int _ in Enumerable.Range(0, 3))
                program.Key("Left");
            program.WaitFor(() => Saved("MUSIC_VOLUME") == 70, 10, "the music at 70 %");

            program.Play(Gesture.Swipe(EffectKnob, EffectMiddle, 400));
            program.WaitFor(() => Saved("EFFECT_VOLUME") is >= 35 and <= 65, 10, "the effects near half");
            effects = Saved("EFFECT_VOLUME");

            program.Click(SoundSwitch.X, SoundSwitch.Y);
            program.WaitFor(() => Saved("SOUND_ENABLE") == 0, 10, "the sound switched off");

            program.Click(Smaller.X, Smaller.Y);
            program.WaitForLog("Window size 450×800", 10);
            program.WaitFor(() => Saved("window_width") == 450 && Saved("window_height") == 800, 10, "the size stored");

            // Esc closes the settings; the next one asks to quit.
            program.Key("Escape");
            program.WaitForLog("SettingsPopup hideComplete", 10);
            program.QuitFromTheTitleByKeys(Path.Combine(_folder, "quit.png"));
            program.AssertNoErrorLines();
        }

        string path = Path.Combine(_folder, "again.png");
        var run = ProgramRun.Start(_display.Name, "--data-dir", Data, "--frames", "5", "--screenshot", path);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}:\n{run.Output}");
        Assert.Contains(string.Create(CultureInfo.InvariantCulture, $"Sound off, music 70 %, effects {effects} %"), run.Output, StringComparison.Ordinal);
        var shot = new Screenshot(path);
        Assert.Equal((450, 800), (shot.Width, shot.Height));
        Assert.Equal((70, effects, 0), (Saved("MUSIC_VOLUME"), Saved("EFFECT_VOLUME"), Saved("SOUND_ENABLE")));
    }

    [SkippableFact]
    public void TheMapsGearOpensTheSettingsOverTheMapAndEscClosesThem()
    {
        Skip.If(_display.Name is null, _display.Unavailable);
        ReturningPlayer.Write(Data, PlayerModel.Gender.FEMALE, "リン", 1, [1]);
        using var program = new DrivenProgram(_display.Name!, Data, "--scene", SceneName.MAP, "--event-end", "2099-01-01");
        program.WaitForLog("Scene \"Map\" loaded", 120);
        program.PlayUntil(Gesture.Click(Gear.X, Gear.Y), () => program.Output.Contains("Settings shown", StringComparison.Ordinal), "the settings to open");

        // The box (window pixels) holds still while the map moves on under the veil.
        var box = new RectF(35, 218, 470, 524);
        var shown = program.Settled(Shot("map-settings.png"), box);
        Assert.True(Screenshot.Near(shown.At(60, 690), UISprites.PARCHMENT, tolerance: 24), "the settings' parchment");
        program.Key("Tab");
        program.Settled(Shot("map-settings-focus.png"), box);

        program.Key("Escape");
        program.WaitForLog("SettingsPopup hideComplete", 10);
        program.AssertNoErrorLines();
    }

    private string Shot(string name)
    {
        string path = Path.Combine(_folder, name);
        if (Environment.GetEnvironmentVariable("TAVLO_KEEP_SHOTS") is { Length: > 0 } keep)
            path = Path.Combine(keep, name);
        return path;
    }
}
