using Tavlo.Engine.Graphics;
using Tavlo.Game;

namespace Tavlo.EndToEnd.Tests;

/// <summary>
/// A returning player's profile opened with <c>--scene MasterProfile</c> in the real program: through
/// loading to the card, then a share whose composed picture is read back. The pictures stay in the
/// test output folder ("profile-road") for a look.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ProfileRoadTests : IDisposable
{
    private readonly XDisplay _display;
    private readonly string _data = Directory.CreateTempSubdirectory("tavlo-profile-").FullName;
    private readonly string _shots = Path.Combine(AppContext.BaseDirectory, "profile-road");

    public ProfileRoadTests(XDisplay display)
    {
        _display = display;
        Directory.CreateDirectory(_shots);
    }

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [SkippableFact]
    public void AReturningPlayersProfileOpensThroughLoadingAndTwoQuickPressesShareOneOpaqueCentredPicture()
    {
        Skip.If(_display.Name is null, _display.Unavailable);
        foreach (string tool in new[] { "xdotool", "ffmpeg" })
            Skip.If(!OnPath(tool), tool + " is not installed");
        ReturningPlayer.Write(_data, PlayerModel.Gender.FEMALE, "リリア", 12, Enumerable.Range(1, 40));

        using var program = new DrivenProgram(_display.Name!, _data, "--scene", SceneName.MASTER_PROFILE);
        program.WaitForLog("Scene \"MasterProfile\" shown", 60);
        // The moon and the stars behind the card glow.
        var profile = program.Settled(Path.Combine(_shots, "profile.png"), changes: 300);
        // Window pixels: the parchment between the card's window and its name plate; the level's ink.
        Assert.True(Screenshot.Near(profile.At(270, 622), UISprites.PARCHMENT, tolerance: 30), $"no card at (270, 622): {profile.At(270, 622)}");
        Assert.True(profile.CountUnlike(new RectF(180, 690, 100, 44), UISprites.PARCHMENT) > 40, "no level drawn on the card");

        program.Click(540, 1754);
        program.Click(540, 1754);
        program.WaitForLog("Share Tweet: saved", 20);
        program.AssertNoErrorLines();

        string composedPath = Path.Combine(_data, "screenshot", "screenshot.png");
        File.Copy(composedPath, Path.Combine(_shots, "share.png"), overwrite: true);
        var composed = Bitmap.Decode(File.ReadAllBytes(composedPath));
        var background = Bitmap.Decode(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Resources", ContentPaths.SHARE_BACKGROUND)));
        Assert.Equal((2048, 1024), (composed.Width, composed.Height));
        Assert.DoesNotContain(Enumerable.Range(0, 2048 * 1024), j => composed.Pixels[j * 4 + 3] != 255);
        Assert.Equal(background.GetPixel(60, 500), composed.GetPixel(60, 500));
        Assert.Equal(background.GetPixel(1990, 500), composed.GetPixel(1990, 500));
        var middle = composed.GetPixel(1024, 745);
        Assert.True(Screenshot.Near((middle.R8, middle.G8, middle.B8), UISprites.PARCHMENT, tolerance: 30), $"the card's parchment is not in the middle: {middle}");

        var shared = Directory.GetFiles(Path.Combine(program.PicturesFolder, "Tavlo", "Shared")).Select(Path.GetExtension).Order().ToList();
        Assert.Equal([".png", ".txt"], shared);
    }

    private static bool OnPath(string tool) => XDisplay.FindOnPath(tool) is not null;
}
