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
        road.WaitForScene(SceneName.GET_CARD, 15);
        Thread.Sleep(1700);
        road.Step("card");
        road.WaitForScene(SceneName.LIST_SERVANT, 20);
        Thread.Sleep(2500);
        road.Step("level-up");
        program.Click(540, 960, 0);
        road.WaitForScene(SceneName.ENTRY, 20);
        Thread.Sleep(1500);
        road.Step("tutorial-after-capture");
        for (int page = 0; page < 12 && !program.Output.Contains("Scene \"Map\" loaded", StringComparison.Ordinal); page++)
            program.Click(540, 1000, 2.5);
        road.WaitForScene(SceneName.MAP, 20);
        Thread.Sleep(1500);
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
        Thread.Sleep(1500);
        program.Click(540, 1200, 0);
        road.WaitForScene(SceneName.MAP, 120);
        Thread.Sleep(1500);
        road.Step("map");

        program.Tap(540, Map.GoY, 0);
        road.WaitForLog("Create new servant", 30);
        Thread.Sleep(1000);
        road.Step("walking-with-markers");
        tapAMarker(road);
        road.WaitForScene(SceneName.BATTLE, 30);
        Thread.Sleep(1500);
        road.Step("capture");

        throwUntilCaptured(road);
        int servant = capturedServant(program);
        road.WaitForScene(SceneName.GET_CARD, 15);
        Thread.Sleep(1700);
        road.Step("card");
        road.WaitForScene(SceneName.LIST_SERVANT, 20);
        Thread.Sleep(2500);
        road.Step("detail-of-new-servant");
        Assert.Contains(servant, road.SavedRecord().list_servant_get!.Select(s => s.id));

        program.Click(Detail.FavouriteX, Detail.FavouriteY, 1.2);
        road.Step("favourite-confirm");
        program.Tap(Detail.YesX, Detail.AnswerY, 1.2);
        road.Step("favourite-done");
        Assert.Equal(servant, road.SavedRecord().favoriteID);
        program.Click(540, Detail.AnswerY, 1.2);

        // The AR camera from the detail: a photo of the servant over the camera picture, into the album.
        program.Tap(Detail.CameraX, Detail.ButtonY, 0);
        road.WaitForScene(SceneName.AR, 20);
        Thread.Sleep(1500);
        road.Step("ar-camera");
        program.Tap(540, Camera.ShutterY, 0);
        road.WaitForLog("Save screenshot at ", 15);
        Thread.Sleep(500);
        road.Step("ar-preview");
        program.Click(Camera.SaveX, Camera.SaveY, 0);
        road.WaitForLog("nativeCallBack: ok", 15);
        Thread.Sleep(500);
        road.Step("ar-saved");
        Assert.Single(Directory.GetFiles(road.Album, CommonData.ScreenShotPrefix + "*.png"));
        program.Click(540, Camera.SavedCloseY, 0.8);
        program.Tap(Camera.BackX, Camera.BackY, 0);
        road.WaitForScene(SceneName.LIST_SERVANT, 20);
        Thread.Sleep(2000);
        var fromCamera = road.Step("back-from-ar");

        // The profile with the new favourite, shared: the share folder holds the picture and its text.
        if (Screenshot.Near(fromCamera.At(270, Detail.CloseY / 2), UISprites.TEAL, tolerance: 40))
            program.Click(Detail.ProfileX, Detail.ButtonY, 0);
        else
            program.Click(List.ProfileX, List.ButtonY, 0);
        road.WaitForScene(SceneName.MASTER_PROFILE, 20);
        Thread.Sleep(1500);
        road.Step("profile");
        program.Click(540, Profile.ShareY, 0);
        road.WaitForLog("Share Tweet: saved", 20);
        Thread.Sleep(500);
        road.Step("profile-shared");
        Assert.Equal([".png", ".txt"], Directory.GetFiles(Path.Combine(road.Album, DesktopSharePlugin.ShareFolderName)).Select(Path.GetExtension).Order());
        program.Tap(Profile.NoticeCloseX, Profile.NoticeCloseY, 0);
        Thread.Sleep(500);
        program.Tap(Profile.BackX, Profile.BackY, 0);
        road.WaitForScene(SceneName.MAP);
        Thread.Sleep(2000);
        road.Step("map-again");
        int back = program.Output.LastIndexOf("Scene \"Map\" loaded", StringComparison.Ordinal);
        Assert.DoesNotContain($"Create new servant {servant}\n", program.Output[back..].ReplaceLineEndings("\n"));

        // Quit as a phone kills the game, and start again on the same folder.
        var before = road.SavedRecord();
        int spot = road.SavedPreferences().GetProperty(PlayerController.KEY_CURRENT_SPOT_INDEX).GetInt32();
        road.Stop();
        program = road.Start();
        road.WaitForScene(SceneName.START);
        Thread.Sleep(1500);
        program.Tap(540, 1200, 0);
        road.WaitForScene(SceneName.MAP, 60);
        Thread.Sleep(2000);
        road.Step("restart-map");
        Assert.DoesNotContain("Scene \"Entry\" loaded", program.Output);
        program.Click(Map.ListX, Map.GoY, 0);
        road.WaitForScene(SceneName.LIST_SERVANT, 20);
        Thread.Sleep(2000);
        road.Step("restart-list");
        var after = road.SavedRecord();
        Assert.Equal(before.list_servant_get!.Select(s => s.id), after.list_servant_get!.Select(s => s.id));
        Assert.Equal((servant, before.player_name), (after.favoriteID, after.player_name));
        program.Click(List.BackX, List.ButtonY, 0);
        road.WaitForScene(SceneName.MAP, 20);
        Thread.Sleep(1000);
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
        Thread.Sleep(1500);
        program.Click(540, 1200, 0);
        road.WaitForScene(SceneName.MAP, 120);
        Thread.Sleep(1500);
        road.Step("map-level-4");
        program.Tap(540, Map.GoY, 0);
        road.WaitForLog("Create new servant", 30);
        Thread.Sleep(800);
        tapAMarker(road);
        road.WaitForScene(SceneName.BATTLE, 30);
        Thread.Sleep(1500);
        throwUntilCaptured(road);
        int tenth = capturedServant(program);
        road.WaitForScene(SceneName.GET_CARD, 15);
        road.WaitForScene(SceneName.LIST_SERVANT, 20);
        Thread.Sleep(2500);
        road.Step("level-up");
        program.Click(540, 960, 1.5);
        road.Step("detail-after-level-up");
        program.Click(540, Detail.CloseY, 2);
        var unlocked = road.Step("secret-unlocked");
        Assert.True(Screenshot.Near(unlocked.At(80, 605), UISprites.PARCHMENT, tolerance: 24), $"no unlock popup: (80, 605) is {unlocked.At(80, 605)}");
        program.Click(540, List.UnlockOkY, 1.5);
        road.Step("secret-row");

        program.Tap(List.FirstSecretX, List.SecretY, 0);
        road.WaitForScene(SceneName.GET_CARD, 15);
        Thread.Sleep(1700);
        road.Step("secret-card");
        road.WaitForScene(SceneName.LIST_SERVANT, 20);
        Thread.Sleep(2500);
        road.Step("secret-detail");
        program.Click(540, Detail.CloseY, 2);
        var after = road.Step("list-after-claim");
        Assert.False(Screenshot.Near(after.At(80, 605), UISprites.PARCHMENT, tolerance: 24), "the unlock popup was shown a second time");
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
        Thread.Sleep(1500);
        program.Click(540, 1200, 0);
        road.WaitForScene(SceneName.MAP, 120);
        Thread.Sleep(1500);
        road.Step("map");
        program.Tap(540, Map.GoY, 0);

        road.SetStatus("warning");
        // The status is fetched every 30 seconds; in a play scene the confirm popup asks once, and remembers it.
        program.WaitFor(() => File.ReadAllText(Path.Combine(road.DataDir, "preferences.json")).Contains("\"key_confirm\": true", StringComparison.Ordinal),
            75, "the confirm popup on the map");
        Thread.Sleep(1500);
        popupShown(road.Step("confirm-popup"), "confirm");
        program.Click(540, EndingPopupButtonY, 0);
        road.WaitForScene(SceneName.START, 20);
        road.WaitForLog("SHOW WARNING", 20);
        Thread.Sleep(1500);
        popupShown(road.Step("title-warning-popup"), "warning");
        program.Tap(540, EndingPopupButtonY, 0);
        road.WaitForScene(SceneName.LOADING, 20);
        road.WaitForScene(SceneName.MAP, 60);
        Thread.Sleep(2000);
        road.Step("map-in-warning");
        program.Tap(540, Map.GoY, 8);
        road.Step("map-in-warning-walking");
        Assert.True(File.Exists(Path.Combine(road.DataDir, "ending_a.bin")), "the ending archive was not fetched");

        road.SetStatus("ended");
        road.WaitForScene(SceneName.START, 75);
        Thread.Sleep(3000);
        popupShown(road.Step("title-end-popup"), "end");
        program.Click(540, 1200, 2);
        road.Step("title-after-a-tap");
        Assert.DoesNotContain("Scene \"Loading\" loaded", program.Output[program.Output.LastIndexOf("Scene \"Start\" loaded", StringComparison.Ordinal)..]);
    }

    /// <summary>A fresh install from the title through terms, loading, entry, the movie and the tutorial until the practice capture is up.</summary>
    internal static void playToThePracticeCapture(PlayRoad road, DrivenProgram program)
    {
        road.WaitForScene(SceneName.START);
        Thread.Sleep(1500); // the title ignores taps for its first moments
        notBlank(road.Step("title"));
        program.Click(540, 1200, 1.5);
        road.Step("terms");
        program.Tap(540, 1578, 0);
        road.WaitForScene(SceneName.LOADING, 20);
        road.Step("loading");
        road.WaitForScene(SceneName.ENTRY, 180);
        Thread.Sleep(1500);
        for (int page = 0; page < 4; page++)
            program.Click(540, 1000, 2.5);
        road.Step("name-popup");

        program.Tap(540, 850, 0.3);
        program.PasteHeld("源 頼光");
        notBlank(road.Step("name-pasted"));
        program.Click(540, 1135, 1.5);
        program.WaitFor(() => File.Exists(road.RecordPath), 10, "the name to be saved");
        road.Step("gender");
        program.Tap(540, 1708, 2.5); // the female Master, shown first
        Assert.Equal(("源 頼光", PlayerModel.Gender.FEMALE), (road.SavedRecord().player_name, road.SavedRecord().gender));

        for (int page = 0; page < 3; page++)
            program.Click(540, 1000, 2.5);
        Thread.Sleep(3000);
        notBlank(road.Step("movie"));
        // Taps on through the rest of the movie and the pages after it, until the practice capture opens.
        for (int tap = 0; tap < 24 && Regex.Count(program.Output, CaptureLoaded) == 0; tap++)
            program.Click(540, 1000, 2.5);
        road.WaitForScene(SceneName.BATTLE, 30);
        Thread.Sleep(1500);
        road.Step("practice-capture");
    }

    private static void popupShown(Screenshot shot, string which)
        => Assert.True(Screenshot.Near(shot.At(80, 605), UISprites.PARCHMENT, tolerance: 24), $"no {which} popup: (80, 605) is {shot.At(80, 605)}");
    /// <summary>
    /// Presses the stone button, one stone a press below level 9, held presses and quick clicks in
    /// turn, until the servant is captured.
    /// </summary>
    internal static void throwUntilCaptured(PlayRoad road)
    {
        var program = road.Program!;
        int captured = Regex.Count(program.Output, "Captured servant ");
        for (int press = 0; press < 80 && Regex.Count(program.Output, "Captured servant ") == captured; press++)
        {
            if (press % 2 == 0)
                program.Tap(540, StoneButtonY, 0.25, holdMs: 150);
            else
                program.Click(540, StoneButtonY, 0.4);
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
        var search = System.Diagnostics.Stopwatch.StartNew();
        var sinceSpawn = System.Diagnostics.Stopwatch.StartNew();
        while (search.Elapsed < TimeSpan.FromSeconds(150))
        {
            if (Regex.Count(program.Output, "Create new servant ") is var now && now > spawned)
            {
                spawned = now;
                sinceSpawn.Restart();
            }
            // A marker lasts about six seconds and a group shows at most four: with none new for longer,
            // the group is spent or the avatar stands at its spot, and the next leg brings a new group.
            if (sinceSpawn.Elapsed > TimeSpan.FromSeconds(6))
            {
                program.Click(540, Map.GoY, 0.5);
                sinceSpawn.Restart();
            }
            var before = program.Shot(picture);
            Thread.Sleep(150);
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
            int captures = Regex.Count(program.Output, CaptureLoaded);
            program.Click(x * 2, y * 2, 0.6);
            // The zoom flies the camera onto the marker: most of the field changes at once (so does a
            // camera that sets out after the avatar, so the capture scene must follow).
            if (program.Shot(picture).CountDifferent(after, field) <= field.Width * field.Height / 3)
                continue;
            File.Copy(picture, Path.Combine(road.Shots, "zoom.png"), overwrite: true);
            var zoom = System.Diagnostics.Stopwatch.StartNew();
            while (zoom.Elapsed < TimeSpan.FromSeconds(5) && Regex.Count(program.Output, CaptureLoaded) == captures)
                Thread.Sleep(50);
            if (Regex.Count(program.Output, CaptureLoaded) > captures)
                return;
        }
        Assert.Fail("no marker could be tapped; the log:\n" + program.Output);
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
