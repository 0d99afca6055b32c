using System.Text.RegularExpressions;
using Tavlo.Engine.Graphics;
using Tavlo.Game;

namespace Tavlo.EndToEnd.Tests;

/// <summary>
/// A fresh install played with the keyboard alone, the pointer never moved: the title and its terms,
/// the download, the guide's pages, the name typed, the gender, the opening movie, the practice
/// capture with the stone button's key, its card and level-up, the pages after it, and the map. The
/// pictures stay in the test output ("roads/keyboard-first-run").
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class KeyboardFirstRunRoadTests
{
    /// <summary>Pixels that a typed name changes in its field, and a blinking caret does not.</summary>
    private const int NameTyped = 200;

    /// <summary>The name box's field, in window pixels.</summary>
    private static readonly RectF NameField = new(80, 380, 380, 120);

    /// <summary>Where the empty field's caret stands, in window pixels.</summary>
    private static readonly RectF Caret = new(98, 402, 12, 40);

    private readonly XDisplay _display;

    public KeyboardFirstRunRoadTests(XDisplay display)
    {
        _display = display;
    }

    [SkippableFact]
    public void TheKeysAloneTakeANewPlayerFromTheTitleToTheMap()
    {
        Skip.If(_display.Name is null, _display.Unavailable);
        foreach (string tool in new[] { "xdotool", "ffmpeg" })
            Skip.If(XDisplay.FindOnPath(tool) is null, tool + " is not installed");
        using var road = new PlayRoad(_display.Name!, "keyboard-first-run");
        var program = road.Start();
        string settling = Path.Combine(road.Shots, "settling.png");

        // The first key shows the ring on the title's one control; the next presses it. The title
        // takes no press until it is ready, and the terms' accept button is then the one control.
        road.WaitForScene(SceneName.START);
        program.PlayUntil(Gesture.Key("Return"), () => ProgramRoad.TermsShown(program.Shot(settling)), "Enter on the title to open the terms", eachSeconds: 1);
        road.Step("terms");
        program.PlayUntil(Gesture.Key("Return"), () => program.Output.Contains("Scene \"Loading\" loaded", StringComparison.Ordinal), "Enter on the terms' accept button", eachSeconds: 1);
        road.WaitForShown(SceneName.ENTRY, 180);
        road.Step("guide");

        // Space turns the guide's pages (each takes it once its text is typed out) up to the name box.
        program.PlayUntil(Gesture.Key("space"), () => EntryScreens.NameBoxShown(program.Shot(settling)), "the name box", 120, eachSeconds: 1);
        road.SettledStep("name-box");
        // Tab rings the field, Enter opens it for typing, Enter again submits the name: empty, an
        // error box that Esc closes. The ring then comes back on the first key and Enter opens the field again.
        program.Play(Gesture.Key("Tab"));
        road.SettledStep("name-ringed");
        program.Play(Gesture.Key("Return"));
        caretShown(road, "name-open");
        road.PlayStep("name-empty", Gesture.Key("Return"));
        Assert.True(EntryScreens.NameBoxShown(road.PlayStep("name-empty-closed", Gesture.Key("Escape"))), "Esc did not close the error box back to the name box");
        road.PlayStep("name-ringed-again", Gesture.Key("Return"));
        program.Play(Gesture.Key("Return"));
        caretShown(road, "name-open-again");
        road.PlayStep("name-typed", Gesture.Type("Rin"), NameField, NameTyped);
        road.PlayStep("gender", Gesture.Key("Return"), EntryScreens.Carousel);
        Assert.True(File.Exists(road.RecordPath), "the name was not saved");
        Assert.Equal("Rin", road.SavedRecord().player_name);

        // Right is the carousel's right arrow (the ring follows it); the confirm button is next in reading order.
        road.PlayStep("gender-turned", Gesture.Key("Right"), EntryScreens.Carousel);
        road.PlayStep("gender-confirm-ringed", Gesture.Key("Tab"), new RectF(120, 800, 300, 110));
        program.Play(Gesture.Key("Return"));
        var saved = road.WaitForSavedRecord(r => r.gender != PlayerModel.Gender.NONE, "the gender to be saved");
        Assert.Equal(("Rin", PlayerModel.Gender.MALE), (saved.player_name, saved.gender));

        // Three pages, then the movie; Space on through it and the pages after it to the practice capture.
        program.PlayUntil(Gesture.Key("space"), () => EntryScreens.MovieShown(program.Shot(settling)), "the opening movie", 120, eachSeconds: 1);
        road.Step("movie");
        keysUntil(program, "space", SceneName.BATTLE);
        road.WaitForShown(SceneName.BATTLE);
        road.Step("practice-capture");

        // Space is the stone button's key.
        program.PlayUntil(Gesture.Key("space", 150), () => program.Output.Contains("Captured servant 1", StringComparison.Ordinal), "the practice servant's capture", 120, eachSeconds: 1);
        road.WaitForScene(SceneName.GET_CARD);
        road.WaitForShown(SceneName.LIST_SERVANT);
        road.SettledStep("level-up", changes: 300);
        keysUntil(program, "Return", SceneName.ENTRY);
        road.WaitForShown(SceneName.ENTRY);
        road.Step("tutorial-after-capture");
        keysUntil(program, "space", SceneName.MAP);
        road.WaitForShown(SceneName.MAP);
        road.Step("map");
        Assert.Equal([1], road.SavedRecord().list_servant_get!.Select(s => s.id));
        Assert.Equal(1, road.SavedPreferences().GetProperty(CommonData.KEY_END_TUTORIAL).GetInt32());
    }

    /// <summary>
    /// Waits for the open field's blinking caret at its start, kept as the step <paramref name="name"/>:
    /// the field takes keys from the frame after the one that opened it, which the caret is drawn in.
    /// </summary>
    private static void caretShown(PlayRoad road, string name)
    {
        var program = road.Program!;
        string settling = Path.Combine(road.Shots, "settling.png");
        program.WaitFor(() => program.Shot(settling).CountUnlike(Caret, UISprites.GOLD, tolerance: 50) < Caret.Width * Caret.Height - 20, 30, "the field's caret");
        road.Step(name);
    }

    /// <summary>Presses <paramref name="key"/> once a second until the scene <paramref name="next"/> is loaded (again).</summary>
    private static void keysUntil(DrivenProgram program, string key, string next)
    {
        int opened = Regex.Count(program.Output, $"Scene \"{next}\" loaded");
        program.PlayUntil(Gesture.Key(key), () => Regex.Count(program.Output, $"Scene \"{next}\" loaded") > opened, $"{key} to lead to {next}", 180, eachSeconds: 1);
    }
}
