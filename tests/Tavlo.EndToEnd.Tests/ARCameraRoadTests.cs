using Tavlo.Engine.Graphics;
using Tavlo.Game;
using Tavlo.Settings;

namespace Tavlo.EndToEnd.Tests;

/// <summary>
/// A returning Master opens the AR photo scene directly with the test-pattern camera: the program goes
/// through loading to it, a pinch with the right button enlarges the servant, the shutter shows the preview, and the
/// save puts the photo into the album folder and leaves none in the data folder; a refused camera
/// leads back to the list; the capture scene shows the camera picture behind the servant and retakes
/// its photo. The pictures stay in the test output folder ("ar-camera") for a look, with the photos.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ARCameraRoadTests : IDisposable
{
    private static readonly Color Night = Color.ParseHex("#1E2347");

    private readonly XDisplay _display;
    private readonly string _root = Directory.CreateTempSubdirectory("tavlo-ar-").FullName;
    private readonly string _shots = Path.Combine(AppContext.BaseDirectory, "ar-camera");
    private DrivenProgram? _program;

    public ARCameraRoadTests(XDisplay display)
    {
        _display = display;
        Directory.CreateDirectory(_shots);
    }

    private string Data => Path.Combine(_root, "data");

    public void Dispose()
    {
        _program?.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    [SkippableFact]
    public void APinchedServantIsPhotographedOverTheCameraPictureAndSavedToTheAlbum()
    {
        Skip.If(_display.Name is null, _display.Unavailable);
        foreach (string tool in new[] { "xdotool", "ffmpeg" })
            Skip.If(XDisplay.FindOnPath(tool) is null, tool + " is not installed");
        writeReturningPlayer();
        var environment = new Dictionary<string, string> { ["TAVLO_CAMERA"] = "synthetic" };
        var program = _program = new DrivenProgram(_display.Name!, Data, environment, "--scene", SceneName.AR, "--servant", "12");
        // The album is the product's folder in the user's Pictures folder (the run's own).
        string album = Path.Combine(program.PicturesFolder, TavloSettings.Load().ProductName);

        const string loaded = "Scene \"ARCamera\" loaded";
        program.WaitForLog("Scene \"Loading\" loaded", 30);
        program.WaitFor(() => program.Output.Split(loaded).Length > 2, 60, "the AR scene again after loading");
        Thread.Sleep(1500);
        var live = program.Shot(Path.Combine(_shots, "1-live.png"));
        notBlank(live);

        var (x, y) = program.Window;
        // The right button pinches: its two fingers spread around the point where it went down as the
        // pointer goes up, twice as far apart for 200 window pixels: 100 pixels up is about 1.4 times.
        program.Xdotool("mousemove", $"{x + 270}", $"{y + 480}", "mousedown", "3");
        foreach (int offset in new[] { 40, 70, 100 })
        {
            program.Xdotool("mousemove", $"{x + 270}", $"{y + 480 - offset}");
            Thread.Sleep(120);
        }
        program.Xdotool("mouseup", "3");
        Thread.Sleep(800);
        program.Shot(Path.Combine(_shots, "2-pinched.png"));

        program.Tap(930, 110, 0.8);
        program.Shot(Path.Combine(_shots, "3-help.png"));
        program.Tap(540, 1100, 0.5);

        program.Tap(540, 1750, 1.5);
        program.WaitForLog("Save screenshot at ", 10);
        Thread.Sleep(500);
        notBlank(program.Shot(Path.Combine(_shots, "4-preview.png")));

        program.Tap(770, 1770, 0);
        program.WaitForLog("nativeCallBack: ok", 10);
        Thread.Sleep(500);
        program.Shot(Path.Combine(_shots, "5-saved.png"));
        string photo = Assert.Single(Directory.GetFiles(album, CommonData.ScreenShotPrefix + "*.png"));
        File.Copy(photo, Path.Combine(_shots, "6-album-photo.png"), overwrite: true);

        program.Tap(540, 1090, 0.8);
        Assert.Empty(Directory.GetFiles(Data, CommonData.ScreenShotPrefix + "*"));
        Assert.Single(Directory.GetFiles(album, CommonData.ScreenShotPrefix + "*"));
        program.AssertNoErrorLines();
    }

    [SkippableFact]
    public void ARefusedCameraIsExplainedAndClosingTheMessageLeadsBackToTheServantList()
    {
        Skip.If(_display.Name is null, _display.Unavailable);
        foreach (string tool in new[] { "xdotool", "ffmpeg" })
            Skip.If(XDisplay.FindOnPath(tool) is null, tool + " is not installed");
        writeReturningPlayer();
        var environment = new Dictionary<string, string> { ["TAVLO_CAMERA"] = "synthetic", ["TAVLO_CAMERA_PERMISSION"] = "denied" };
        var program = _program = new DrivenProgram(_display.Name!, Data, environment, "--scene", SceneName.AR, "--servant", "12");

        program.WaitFor(() => program.Output.Split("Scene \"ARCamera\" loaded").Length > 2, 90, "the AR scene again after loading");
        Thread.Sleep(1500);
        notBlank(program.Shot(Path.Combine(_shots, "7-camera-refused.png")));

        // The message box's OK button, below its centre.
        program.Tap(540, 1130, 0);
        program.WaitForLog("Scene \"ListServant\" loaded", 10);
        program.AssertNoErrorLines();
    }

    [SkippableFact]
    public void TheCaptureSceneShowsTheCameraPictureBehindTheServantAndItsPhotoCanBeRetaken()
    {
        Skip.If(_display.Name is null, _display.Unavailable);
        foreach (string tool in new[] { "xdotool", "ffmpeg" })
            Skip.If(XDisplay.FindOnPath(tool) is null, tool + " is not installed");
        writeReturningPlayer();
        var environment = new Dictionary<string, string> { ["TAVLO_CAMERA"] = "synthetic" };
        var program = _program = new DrivenProgram(_display.Name!, Data, environment, "--scene", SceneName.BATTLE, "--servant", "30");

        program.WaitFor(() => program.Output.Split("Scene \"servant_get1\" loaded").Length > 2, 90, "the capture scene again after loading");
        Thread.Sleep(1500);
        notBlank(program.Shot(Path.Combine(_shots, "8-capture-live.png")));

        // The shutter, beside the stone button.
        program.Tap(930, 1680, 1.5);
        program.WaitForLog("Save screenshot at ", 10);
        Thread.Sleep(500);
        notBlank(program.Shot(Path.Combine(_shots, "9-capture-preview.png")));
        string photo = Assert.Single(Directory.GetFiles(Data, CommonData.ScreenShotPrefix + "*.png"));
        File.Copy(photo, Path.Combine(_shots, "10-capture-photo.png"), overwrite: true);

        program.Tap(310, 1770, 0.8);
        Assert.Empty(Directory.GetFiles(Data, CommonData.ScreenShotPrefix + "*"));
        program.Shot(Path.Combine(_shots, "11-capture-retaken.png"));
        program.AssertNoErrorLines();
    }

    private void writeReturningPlayer()
    {
        ReturningPlayer.Write(Data, PlayerModel.Gender.MALE, "太郎", 12, Enumerable.Range(1, 20));
    }

    private static void notBlank(Screenshot shot) => Assert.True(shot.CountUnlike(new RectF(0, 0, shot.Width, shot.Height), Night) > 5000, "the window shows almost nothing");
}
