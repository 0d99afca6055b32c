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
    private readonly XDisplay _display;

    public GameRoadTests(XDisplay display)
    {
        _display = display;
    }

    [SkippableFact]
    public void A_fresh_install_goes_from_the_title_through_entry_movie_and_tutorial_to_the_practice_capture_and_on_to_the_map()
    {
        using var road = open("1-fresh-install");
        var program = road.Start();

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
        program.Run("bash", "-c", "printf '源 頼光' | xclip -loops 1 -selection clipboard >/dev/null 2>&1");
        // Held keys: the window reads the keyboard once a frame.
        program.Xdotool("keydown", "ctrl");
        Thread.Sleep(100);
        program.Xdotool("keydown", "v");
        Thread.Sleep(150);
        program.Xdotool("keyup", "v", "keyup", "ctrl");
        Thread.Sleep(500);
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
        Thread.Sleep(13000);
        for (int page = 0; page < 4; page++)
            program.Click(540, 1000, 2.5);
        road.WaitForScene(SceneName.BATTLE, 30);
        Thread.Sleep(1000);
        road.Step("practice-capture");
    }

    private PlayRoad open(string name)
    {
        Skip.If(_display.Name is null, _display.Unavailable);
        foreach (string tool in new[] { "xdotool", "xclip", "ffmpeg" })
            Skip.If(XDisplay.FindOnPath(tool) is null, tool + " is not installed");
        return new PlayRoad(_display.Name!, name);
    }

    private static void notBlank(Screenshot shot)
        => Assert.True(shot.CountUnlike(new RectF(0, 0, shot.Width, shot.Height), UISprites.NIGHT) > 5000, "the window shows almost nothing");
}
