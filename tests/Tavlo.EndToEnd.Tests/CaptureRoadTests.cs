using Tavlo.Engine.Graphics;
using Tavlo.Game;

namespace Tavlo.EndToEnd.Tests;

/// <summary>
/// A returning Master of level 9 (terms accepted, tutorial done, 36 servants saved) opens the capture
/// scene directly: the program goes through loading to it, a held stone button throws until the
/// capture, and the card scene leads to the servant list. The pictures stay in the test output
/// folder ("capture-road") for a look.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class CaptureRoadTests : IDisposable
{
    private static readonly Color Night = Color.ParseHex("#1E2347");

    private readonly XDisplay _display;
    private readonly string _data = Directory.CreateTempSubdirectory("tavlo-capture-").FullName;
    private readonly string _shots = Path.Combine(AppContext.BaseDirectory, "capture-road");
    private DrivenProgram? _program;

    public CaptureRoadTests(XDisplay display)
    {
        _display = display;
        Directory.CreateDirectory(_shots);
    }

    public void Dispose()
    {
        _program?.Dispose();
        Directory.Delete(_data, recursive: true);
    }

    [SkippableFact]
    public void AHeldStoneButtonCapturesTheServantAndTheCardLeadsToTheList()
    {
        Skip.If(_display.Name is null, _display.Unavailable);
        foreach (string tool in new[] { "xdotool", "ffmpeg" })
            Skip.If(XDisplay.FindOnPath(tool) is null, tool + " is not installed");
        writeReturningPlayer(36);
        var program = _program = new DrivenProgram(_display.Name!, _data, "--scene", SceneName.BATTLE, "--servant", "12");

        // Opened first without the start-up, the scene sends the game through loading, which brings it back.
        program.WaitForLog("Scene \"Loading\" loaded", 30);
        program.WaitForLog("Scene \"servant_get1\" shown", 60);
        // The stone button held (at level 9 it throws for as long as it is held) until the capture.
        string throwing = Path.Combine(_shots, "1-throwing.png");
        var before = program.Shot(throwing);
        program.Play(new Gesture().MoveTo(540, 1620).Down());
        var whole = new RectF(0, 0, 540, 960);
        program.WaitFor(() => program.Shot(throwing).CountDifferent(before, whole) > 300, 30, "stones in flight");
        notBlank(new Screenshot(throwing));
        program.WaitForLog("Captured servant 12", 30);
        program.Play(new Gesture().Up());
        notBlank(program.Shot(Path.Combine(_shots, "2-captured.png")));
        program.WaitForLog("Scene \"GetCard\" loaded", 30);
        notBlank(program.Shot(Path.Combine(_shots, "3-card.png")));
        program.WaitForLog("Scene \"ListServant\" loaded", 30);

        program.AssertNoErrorLines();
    }

    private void writeReturningPlayer(int servants)
    {
        // Servant 12 is not among them, so the capture adds it. The catalogue has no servant 44, and
        // the game drops saved ids it lacks.
        ReturningPlayer.Write(_data, PlayerModel.Gender.FEMALE, "花子", 1, Enumerable.Range(14, servants + 1).Where(id => id != 44));
    }

    private static void notBlank(Screenshot shot) => Assert.True(shot.CountUnlike(new RectF(0, 0, shot.Width, shot.Height), Night) > 5000, "the window shows almost nothing");
}
