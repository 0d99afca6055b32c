using System.Text.RegularExpressions;
using Tavlo.Desktop;
using Tavlo.Engine.Graphics;
using Tavlo.Game;

namespace Tavlo.EndToEnd.Tests;

/// <summary>
/// The whole game played in the real program on the test display, road by road, with held presses
/// and quick clicks. Each road keeps a numbered picture per step under "roads/NAME" in the test
/// output folder, and fails on any error line in the game's log.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class GameRoadTests
{
    private const int StoneButtonY = 1620;
    private const int EndingPopupButtonY = 1200;

    /// <summary>Pixels that may change between two grabs of a scene that holds still: its sparkles and glows.</summary>
    private const int AmbientMotion = 300;

    /// <summary>Pixels that a pasted or typed name changes in its field, and a blinking caret does not.</summary>
    private const int NameTyped = 200;

    /// <summary>The message boxes' middle, in window pixels.</summary>
    private static readonly RectF PopupBox = new(60, 300, 420, 360);

    private readonly XDisplay _display;

    public GameRoadTests(XDisplay display)
    {
        _display = display;
    }

    [SkippableFact]
    public void AFreshInstallGoesFromTheTitleThroughEntryMovieAndTutorialToThePracticeCaptureAndOnToTheMap()
    {
        using var road = open("1-fresh-install");
        var program = road.Start();

        playToThePracticeCapture(road, program);

        throwUntilCaptured(road);
        Assert.Equal(1, capturedServant(program));
        showCard(road);
        road.WaitForShown(SceneName.LIST_SERVANT);
        road.Step("level-up");
        program.Click(540, 960);
        road.WaitForShown(SceneName.ENTRY);
        pageTyped(road);
        road.Step("tutorial-after-capture");
        tapOnUntil(road, SceneName.MAP);
        road.WaitForShown(SceneName.MAP);
        road.Step("map");
        var saved = road.SavedRecord();
        Assert.Equal([1], saved.list_servant_get!.Select(s => s.id));
        Assert.Equal(1, road.SavedPreferences().GetProperty(CommonData.KEY_END_TUTORIAL).GetInt32());
    }

    [SkippableFact]
    public void OnTheMapATappedMarkerIsCapturedCardedListedMadeFavouritePhotographedAndSharedAndAfterARestartAllOfItIsStillThere()
    {
        using var road = open("2-capture");
        road.PrepareReturningPlayer(3);
        var program = road.Start();
        road.WaitForScene(SceneName.START);
        road.TapTitle();
        road.WaitForShown(SceneName.MAP, 120);
        road.Step("map");

        program.Press(540, Map.GoY);
        road.WaitForLog("Create new servant", 30);
        road.Step("walking-with-markers");
        tapAMarker(road);
        road.WaitForShown(SceneName.BATTLE);
        road.Step("capture");

        throwUntilCaptured(road);
        int servant = capturedServant(program);
        showCard(road);
        road.WaitForShown(SceneName.LIST_SERVANT);
        road.SettledStep("detail-of-new-servant", changes: AmbientMotion);
        Assert.Contains(servant, road.SavedRecord().list_servant_get!.Select(s => s.id));

        road.PlayStep("favourite-confirm", Gesture.Click(Detail.FavouriteX, Detail.FavouriteY), changes: AmbientMotion);
        road.PlayStep("favourite-done", Gesture.Press(Detail.YesX, Detail.AnswerY), changes: AmbientMotion);
        road.WaitForSavedRecord(r => r.favoriteID == servant, "the new favourite to be saved");
        program.PlayAndSettle(Gesture.Click(540, Detail.AnswerY), settling(road), changes: AmbientMotion);

        // The AR camera from the detail: a photo of the servant over the camera picture, into the album.
        program.Press(Detail.CameraX, Detail.ButtonY);
        road.WaitForShown(SceneName.AR);
        road.Step("ar-camera");
        program.Press(540, Camera.ShutterY);
        road.WaitForLog("Save screenshot at ", 15);
        road.SettledStep("ar-preview", Camera.Bottom);
        program.Click(Camera.SaveX, Camera.SaveY);
        road.WaitForLog("nativeCallBack: ok", 15);
        road.SettledStep("ar-saved", Camera.Bottom);
        Assert.Single(Directory.GetFiles(road.Album, CommonData.ScreenShotPrefix + "*.png"));
        program.PlayAndSettle(Gesture.Click(540, Camera.SavedCloseY), settling(road), Camera.Bottom);
        program.Press(Camera.BackX, Camera.BackY);
        road.WaitForShown(SceneName.LIST_SERVANT);
        var fromCamera = road.SettledStep("back-from-ar", changes: AmbientMotion);

        // The profile with the new favourite, shared: the share folder holds the picture and its text.
        if (Screenshot.Near(fromCamera.At(270, Detail.CloseY / 2), UISprites.TEAL, tolerance: 40))
            program.Click(Detail.ProfileX, Detail.ButtonY);
        else
            program.Click(List.ProfileX, List.ButtonY);
        road.WaitForShown(SceneName.MASTER_PROFILE);
        road.Step("profile");
        program.Click(540, Profile.ShareY);
        road.WaitForLog("Share Tweet: saved", 20);
        road.Step("profile-shared");
        Assert.Equal([".png", ".txt"], Directory.GetFiles(Path.Combine(road.Album, DesktopSharePlugin.ShareFolderName)).Select(Path.GetExtension).Order());
        road.PlayStep("profile-notice-closed", Gesture.Click(Profile.NoticeCloseX, Profile.NoticeCloseY));
        program.Press(Profile.BackX, Profile.BackY);
        road.WaitForShown(SceneName.MAP);
        road.Step("map-again");
        int back = program.Output.LastIndexOf("Scene \"Map\" loaded", StringComparison.Ordinal);
        Assert.DoesNotContain($"Create new servant {servant}\n", program.Output[back..].ReplaceLineEndings("\n"));

        // Quit as a phone kills the game, and start again on the same folder.
        var before = road.SavedRecord();
        int spot = road.SavedPreferences().GetProperty(PlayerController.KEY_CURRENT_SPOT_INDEX).GetInt32();
        road.Stop();
        program = road.Start();
        road.WaitForScene(SceneName.START);
        road.TapTitle();
        road.WaitForShown(SceneName.MAP);
        road.Step("restart-map");
        Assert.DoesNotContain("Scene \"Entry\" loaded", program.Output);
        program.Click(Map.ListX, Map.GoY);
        road.WaitForShown(SceneName.LIST_SERVANT);
        road.Step("restart-list");
        var after = road.SavedRecord();
        Assert.Equal(before.list_servant_get!.Select(s => s.id), after.list_servant_get!.Select(s => s.id));
        Assert.Equal((servant, before.player_name), (after.favoriteID, after.player_name));
        program.Click(List.BackX, List.ButtonY);
        road.WaitForShown(SceneName.MAP);
        road.Step("restart-map-again");
        // The map stored where the avatar stood when it was left, and read it back on both openings.
        Assert.Equal(spot, road.SavedPreferences().GetProperty(PlayerController.KEY_CURRENT_SPOT_INDEX).GetInt32());
    }

    [SkippableFact]
    public void ATenthServantRaisesTheLevelAndAnnouncesTheFirstSecretOnceWhichIsClaimedThroughTheCardScene()
    {
        using var road = open("5-first-secret");
        road.PrepareReturningPlayer(9);
        var program = road.Start();
        road.WaitForScene(SceneName.START);
        road.TapTitle();
        road.WaitForShown(SceneName.MAP, 120);
        road.Step("map-level-4");
        program.Press(540, Map.GoY);
        road.WaitForLog("Create new servant", 30);
        tapAMarker(road);
        road.WaitForShown(SceneName.BATTLE);
        throwUntilCaptured(road);
        int tenth = capturedServant(program);
        road.WaitForScene(SceneName.GET_CARD, 30);
        road.WaitForShown(SceneName.LIST_SERVANT);
        road.Step("level-up");
        road.PlayStep("detail-after-level-up", Gesture.Click(540, 960), changes: AmbientMotion);
        program.Click(540, Detail.CloseY);
        popupShown(road, "secret-unlocked", "unlock");
        // The list scrolls to the secret row once the popup is closed.
        road.PlayStep("secret-row", Gesture.Click(540, List.UnlockOkY), changes: AmbientMotion);

        program.Press(List.FirstSecretX, List.SecretY);
        showCard(road, "secret-card");
        road.WaitForShown(SceneName.LIST_SERVANT);
        road.SettledStep("secret-detail", changes: AmbientMotion);
        var after = road.PlayStep("list-after-claim", Gesture.Click(540, Detail.CloseY), changes: AmbientMotion);
        Assert.False(popupUp(after), "the unlock popup was shown a second time");
        var owned = road.SavedRecord().list_servant_get!.Select(s => s.id).ToList();
        Assert.Equal(11, owned.Count);
        Assert.Contains(tenth, owned);
        Assert.Contains(ServantModel.SECRET1_ID, owned);
        Assert.Equal(1, road.SavedPreferences().GetProperty(PlayerModel.KEY_POPUP_SECRET1).GetInt32());
    }

    [SkippableFact]
    public void TheServerMovesToItsWarningPeriodWhileThePlayerIsOnTheMapAndThenEndsTheEvent()
    {
        // The controller reports the warning popup at error level.
        using var road = open("6-event-ending", "SHOW WARNING");
        // The avatar stands one spot before the ending character's.
        road.PrepareReturningPlayer(3, preferences: new Dictionary<string, object> { [PlayerController.KEY_CURRENT_SPOT_INDEX] = ServantsController.CORIN_APPEAR_INDEX - 1 });
        var program = road.Start();
        road.WaitForScene(SceneName.START);
        road.TapTitle();
        road.WaitForShown(SceneName.MAP, 120);
        road.Step("map");
        program.Press(540, Map.GoY);

        road.SetStatus("warning");
        // The status is fetched every 30 seconds; in a play scene the confirm popup asks once, and remembers it.
        program.WaitFor(() => File.ReadAllText(Path.Combine(road.DataDir, "preferences.json")).Contains("\"key_confirm\": true", StringComparison.Ordinal),
            75, "the confirm popup on the map");
        popupShown(road, "confirm-popup", "confirm");
        program.Click(540, EndingPopupButtonY);
        road.WaitForShown(SceneName.START, 20);
        road.WaitForLog("SHOW WARNING", 20);
        popupShown(road, "title-warning-popup", "warning");
        program.Press(540, EndingPopupButtonY);
        road.WaitForScene(SceneName.LOADING, 20);
        road.WaitForShown(SceneName.MAP, 60);
        var standing = road.Step("map-in-warning");
        program.Press(540, Map.GoY);
        // The camera follows the avatar as it sets out towards the ending character.
        var field = new RectF(0, Map.FieldTop, 540, Map.FieldBottom - Map.FieldTop);
        program.WaitFor(() => program.Shot(settling(road)).CountDifferent(standing, field) > field.Width * field.Height / 3, 30, "the avatar to set out");
        road.Step("map-in-warning-walking");
        Assert.True(File.Exists(Path.Combine(road.DataDir, "ending_a.bin")), "the ending archive was not fetched");

        road.SetStatus("ended");
        road.WaitForShown(SceneName.START, 75);
        road.WaitForLog("In start scene", 20);
        popupShown(road, "title-end-popup", "end");
        program.Click(540, 1200);
        program.AssertNever(() => program.Output[program.Output.LastIndexOf("Scene \"Start\" loaded", StringComparison.Ordinal)..].Contains("Scene \"Loading\" loaded", StringComparison.Ordinal),
            3, "a tap on the title under the end popup went on to loading");
        Assert.True(popupUp(road.SettledStep("title-after-a-tap", PopupBox, AmbientMotion)), "the end popup went away on a tap");
    }

    /// <summary>A fresh install from the title through terms, loading, entry, the movie and the tutorial until the practice capture is up.</summary>
    internal static void playToThePracticeCapture(PlayRoad road, DrivenProgram program)
    {
        road.WaitForScene(SceneName.START);
        notBlank(road.SettledStep("title"));
        road.OpenTerms("terms");
        program.Press(540, 1578);
        road.WaitForScene(SceneName.LOADING, 20);
        road.Step("loading");
        road.WaitForShown(SceneName.ENTRY, 180);
        // Each page locks taps until its text is typed out; the fourth tap opens the name box.
        pageTyped(road);
        for (int page = 0; page < 3; page++)
            program.PlayAndSettle(Gesture.Click(540, 1000), settling(road));
        road.PlayStep("name-popup", Gesture.Click(540, 1000));

        program.Clipboard("源 頼光");
        notBlank(road.PlayStep("name-pasted", Gesture.Press(540, 850).Then(Gesture.Paste()), changes: NameTyped));
        road.PlayStep("gender", Gesture.Click(540, 1135), EntryScreens.Carousel);
        Assert.True(File.Exists(road.RecordPath), "the name was not saved");
        program.Press(540, 1708); // the female Master, shown first
        var saved = road.WaitForSavedRecord(r => r.gender != PlayerModel.Gender.NONE, "the gender to be saved");
        Assert.Equal(("源 頼光", PlayerModel.Gender.FEMALE), (saved.player_name, saved.gender));

        // Three pages, then the movie.
        program.PlayUntil(Gesture.Click(540, 1000), () => EntryScreens.MovieShown(program.Shot(settling(road))), "the opening movie", 120);
        notBlank(road.Step("movie"));
        // Taps on through the rest of the movie and the pages after it, until the practice capture opens.
        tapOnUntil(road, SceneName.BATTLE);
        road.WaitForShown(SceneName.BATTLE);
        road.Step("practice-capture");
    }

    /// <summary>The screen once the first page of a page set has typed its text out and takes taps.</summary>
    private static void pageTyped(PlayRoad road)
    {
        var program = road.Program!;
        program.WaitFor(() => EntryScreens.HasPageText(program.Shot(settling(road))), 30, "the page's text");
        program.Settled(settling(road));
    }

    /// <summary>Taps through pages (each ignores taps until its text is typed out) until the scene <paramref name="next"/> is loaded.</summary>
    private static void tapOnUntil(PlayRoad road, string next)
    {
        var program = road.Program!;
        int opened = Regex.Count(program.Output, $"Scene \"{next}\" loaded");
        program.PlayUntil(Gesture.Click(540, 1000), () => Regex.Count(program.Output, $"Scene \"{next}\" loaded") > opened, $"the pages to lead to {next}", 180);
    }

    /// <summary>Waits for the card scene (opened without a cover) and its card, kept as the step <paramref name="name"/>.</summary>
    private static void showCard(PlayRoad road, string name = "card")
    {
        road.WaitForScene(SceneName.GET_CARD);
        road.Program!.WaitFor(() => Screenshot.Near(road.Program.Shot(settling(road)).At(400, 600), UISprites.PARCHMENT, tolerance: 30), 30, "the card's text box");
        road.Step(name);
    }

    private static void popupShown(PlayRoad road, string step, string which)
    {
        var program = road.Program!;
        program.WaitFor(() => popupUp(program.Shot(settling(road))), 30, $"the {which} popup");
        var shot = road.SettledStep(step, PopupBox, AmbientMotion);
        Assert.True(popupUp(shot), $"no {which} popup: (80, 605) is {shot.At(80, 605)}");
    }

    /// <summary>Where the grabs that are waited on go: one picture, the last grab's.</summary>
    private static string settling(PlayRoad road) => Path.Combine(road.Shots, "settling.png");

    private static bool popupUp(Screenshot shot) => Screenshot.Near(shot.At(80, 605), UISprites.PARCHMENT, tolerance: 24);

    /// <summary>
    /// Presses the stone button, one stone a press below level 9, held presses and quick clicks in
    /// turn, until the servant is captured.
    /// </summary>
    internal static void throwUntilCaptured(PlayRoad road)
    {
        var program = road.Program!;
        int captured = Regex.Count(program.Output, "Captured servant ");
        var limit = System.Diagnostics.Stopwatch.StartNew();
        for (int press = 0; Regex.Count(program.Output, "Captured servant ") == captured; press++)
        {
            Assert.True(limit.Elapsed < TimeSpan.FromSeconds(120) && !program.HasExited, "the servant was not captured; the log:\n" + program.Output);
            program.Play(press % 2 == 0 ? Gesture.Press(540, StoneButtonY, holdMs: 150) : Gesture.Click(540, StoneButtonY));
            if (press == 1)
                road.Step("stones-in-flight");
        }
        road.WaitForLog("Captured servant ", 15);
    }

    /// <summary>
    /// Finds a marker where the picture changes most between two grabs a moment apart (markers hop,
    /// spin and sparkle; the ground only drifts with the camera) and taps it, until the capture scene opens.
    /// </summary>
    internal static void tapAMarker(PlayRoad road)
    {
        var program = road.Program!;
        string picture = Path.Combine(road.Shots, "marker-search.png");
        var field = new RectF(0, Map.FieldTop, 540, Map.FieldBottom - Map.FieldTop);
        int spawned = Regex.Count(program.Output, "Create new servant ");
        int opened = Regex.Count(program.Output, CaptureLoaded);
        bool captureOpened() => Regex.Count(program.Output, CaptureLoaded) > opened;
        var search = System.Diagnostics.Stopwatch.StartNew();
        var sinceSpawn = System.Diagnostics.Stopwatch.StartNew();
        while (search.Elapsed < TimeSpan.FromSeconds(150))
        {
            if (captureOpened())
                return;
            if (Regex.Count(program.Output, "Create new servant ") is var now && now > spawned)
            {
                spawned = now;
                sinceSpawn.Restart();
            }
            // A marker lasts about six seconds and a group shows at most four: with none new for longer,
            // the group is spent or the avatar stands at its spot, and the next leg brings a new group.
            if (sinceSpawn.Elapsed > TimeSpan.FromSeconds(6))
            {
                program.Click(540, Map.GoY);
                sinceSpawn.Restart();
            }
            // Two grabs in a row: each takes a moment, in which the markers move.
            var before = program.Shot(picture);
            var after = program.Shot(picture);
            const int cell = 40;
            var cells = new List<(int X, int Y, int Changed)>();
            for (int cy = Map.FieldTop; cy + cell <= Map.FieldBottom; cy += cell / 2)
            {
                for (int cx = 0; cx + cell <= after.Width; cx += cell / 2)
                    cells.Add((cx + cell / 2, cy + cell / 2, before.CountDifferent(after, new RectF(cx, cy, cell, cell))));
            }
            var (x, y, changed) = cells.MaxBy(c => c.Changed);
            if (changed < 60)
                continue;
            program.Click(x * 2, y * 2);
            // A tapped marker flies the camera onto itself for a second, and the capture opens after it:
            // most of the field changes (as it does for a camera that sets out after the avatar, so the
            // capture scene must follow). Without such a change the tap missed, and the search goes on.
            var zoom = System.Diagnostics.Stopwatch.StartNew();
            bool zoomed = false;
            while (!captureOpened() && zoom.Elapsed < TimeSpan.FromSeconds(zoomed ? 10 : 2))
            {
                if (!zoomed && program.Shot(picture).CountDifferent(after, field) > field.Width * field.Height / 3)
                {
                    zoomed = true;
                    File.Copy(picture, Path.Combine(road.Shots, "zoom.png"), overwrite: true);
                }
                Thread.Sleep(50);
            }
        }
        Assert.True(captureOpened(), "no marker could be tapped; the log:\n" + program.Output);
    }

    /// <summary>The servant detail over the list, in reference pixels.</summary>
    private static class Detail
    {
        public const int FavouriteX = 913;
        public const int FavouriteY = 371;
        public const int YesX = 350;
        public const int AnswerY = 1112;
        public const int ProfileX = 315;
        public const int CameraX = 765;
        public const int ButtonY = 1584;
        public const int CloseY = 1740;
    }

    /// <summary>The AR camera's buttons and its photo panels, in reference pixels.</summary>
    private static class Camera
    {
        /// <summary>The button row under the camera picture, in window pixels.</summary>
        public static readonly RectF Bottom = new(0, 840, 540, 120);

        public const int ShutterY = 1750;
        public const int SaveX = 770;
        public const int SaveY = 1770;
        public const int SavedCloseY = 1090;
        public const int BackX = 270;
        public const int BackY = 170;
    }

    /// <summary>The Master profile's buttons, in reference pixels.</summary>
    private static class Profile
    {
        public const int ShareY = 1754;
        public const int NoticeCloseX = 740;
        public const int NoticeCloseY = 1229;
        public const int BackX = 165;
        public const int BackY = 104;
    }

    /// <summary>The servant list's buttons, in reference pixels.</summary>
    private static class List
    {
        public const int BackX = 260;
        public const int ProfileX = 820;
        public const int ButtonY = 1816;
        public const int UnlockOkY = 1186;
        public const int FirstSecretX = 250;
        public const int SecretY = 463;
    }

    private const string CaptureLoaded = "Scene \"servant_get1\" loaded";

    /// <summary>Where things are on the map, in window pixels (the field) and reference pixels (the buttons).</summary>
    private static class Map
    {
        public const int FieldTop = 180;
        public const int FieldBottom = 800;
        public const int GoY = 1749;
        public const int ListX = 190;
        public const int ProfileX = 890;
    }

    private static int capturedServant(DrivenProgram program)
        => int.Parse(System.Text.RegularExpressions.Regex.Matches(program.Output, @"Captured servant (\d+)")[^1].Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);

    private PlayRoad open(string name, params string[] allowedErrors)
    {
        Skip.If(_display.Name is null, _display.Unavailable);
        foreach (string tool in new[] { "xdotool", "xclip", "ffmpeg" })
            Skip.If(XDisplay.FindOnPath(tool) is null, tool + " is not installed");
        return new PlayRoad(_display.Name!, name, allowedErrors);
    }

    private static void notBlank(Screenshot shot)
        => Assert.True(shot.CountUnlike(new RectF(0, 0, shot.Width, shot.Height), UISprites.NIGHT) > 5000, "the window shows almost nothing");
}
