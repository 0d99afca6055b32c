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

    /// <summary>Pixels that the test pattern and the servant's idle motion may change between two grabs of a still screen.</summary>
    private const int CameraMotion = 300;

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

        program.WaitForLog("Scene \"Loading\" loaded", 30);
        program.WaitForLog("Scene \"ARCamera\" shown", 60);
        notBlank(program.Shot(Path.Combine(_shots, "1-live.png")));

        // The right button pinches: its two fingers spread around the point where it went down as the
        // pointer goes up, twice as far apart for 200 window pixels: 100 window pixels up is about 1.4 times.
        program.Play(new Gesture().MoveTo(540, 960).Down(Gesture.Right)
            .MoveTo(540, 880).Pause(120).MoveTo(540, 820).Pause(120).MoveTo(540, 760).Pause(120).Up(Gesture.Right));
        program.Shot(Path.Combine(_shots, "2-pinched.png"));

        program.PlayAndSettle(Gesture.Press(930, 110), Path.Combine(_shots, "3-help.png"), changes: CameraMotion);
        program.PlayAndSettle(Gesture.Press(540, 1100), Path.Combine(_shots, "3-help-closed.png"), changes: CameraMotion);

        program.Press(540, 1750);
        program.WaitForLog("Save screenshot at ", 30);
        notBlank(program.Settled(Path.Combine(_shots, "4-preview.png"), changes: CameraMotion));

        program.Press(770, 1770);
        program.WaitForLog("nativeCallBack: ok", 30);
        program.Settled(Path.Combine(_shots, "5-saved.png"), changes: CameraMotion);
        string photo = Assert.Single(Directory.GetFiles(album, CommonData.ScreenShotPrefix + "*.png"));
        File.Copy(photo, Path.Combine(_shots, "6-album-photo.png"), overwrite: true);

        // Closing the message lets the photo in the data folder go.
        program.Press(540, 1090);
        program.WaitFor(() => Directory.GetFiles(Data, CommonData.ScreenShotPrefix + "*").Length == 0, 30, "the photo in the data folder to go");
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

        program.WaitForLog("Scene \"ARCamera\" shown", 90);
        notBlank(program.Settled(Path.Combine(_shots, "7-camera-refused.png"), changes: CameraMotion));

        // The message box's OK button, below its centre.
        program.Press(540, 1130);
        program.WaitForLog("Scene \"ListServant\" loaded", 30);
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

        program.WaitForLog("Scene \"servant_get1\" shown", 90);
        notBlank(program.Shot(Path.Combine(_shots, "8-capture-live.png")));

        // The shutter, beside the stone button.
        program.Press(930, 1680);
        program.WaitForLog("Save screenshot at ", 30);
        notBlank(program.Settled(Path.Combine(_shots, "9-capture-preview.png"), changes: CameraMotion));
        string photo = Assert.Single(Directory.GetFiles(Data, CommonData.ScreenShotPrefix + "*.png"));
        File.Copy(photo, Path.Combine(_shots, "10-capture-photo.png"), overwrite: true);

        program.Press(310, 1770);
        program.WaitFor(() => Directory.GetFiles(Data, CommonData.ScreenShotPrefix + "*").Length == 0, 30, "the retaken photo's file to go");
        program.Shot(Path.Combine(_shots, "11-capture-retaken.png"));
        program.AssertNoErrorLines();
    }

    private void writeReturningPlayer()
    {
        ReturningPlayer.Write(Data, PlayerModel.Gender.MALE, "太郎", 12, Enumerable.Range(1, 20));
    }

    private static void notBlank(Screenshot shot) => Assert.True(shot.CountUnlike(new RectF(0, 0, shot.Width, shot.Height), Night) > 5000, "the window shows almost nothing");
}
