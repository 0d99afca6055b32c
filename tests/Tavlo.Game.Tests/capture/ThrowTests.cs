using Tavlo.Engine.Input;

namespace Tavlo.Game.Tests;

[Collection(GameStaticsCollection.Name)]
public sealed class ThrowTests
{
    [Theory]
    [InlineData(8, 1)]
    [InlineData(9, 6)]
    public void AHeldButtonThrowsOnceBelowLevelNineAndEveryTenthOfASecondFromIt(int level, int stones)
    {
        using var capture = new CaptureWorld(level, threshold: 1000);

        capture.Press();
        // Held half a second: at level 9 the first stone at once, then one per 0.1 s.
        capture.World.Host.StepSeconds(0.5f);
        capture.Release();
        capture.World.Host.StepSeconds(0.5f);

        Assert.Equal(stones, throws(capture));
    }

    [Fact]
    public void ClearingShouldThrowStopsAHeldThrowAtItsNextIntervalButNotASinglePress()
    {
        using var capture = new CaptureWorld(level: 9, threshold: 1000);
        capture.Press();
        capture.World.Host.StepSeconds(0.22f);
        int before = throws(capture);

        capture.Thrower.shouldThrow = false;
        capture.World.Host.StepSeconds(0.5f);
        Assert.Equal(before, throws(capture));
        capture.Release();

        PlayerModel.getInstance()!.m_CurrentLevel = 8;
        capture.Press();
        capture.Release();
        Assert.Equal(before + 1, throws(capture));
    }

    [Fact]
    public void AfterTheCapturePressesDoNothingAndAHeldThrowStops()
    {
        using var capture = new CaptureWorld(level: 9, threshold: 1);
        capture.Press();
        capture.World.Host.StepUntil(() => capture.Counter.flg, 120);
        int atCapture = throws(capture);

        capture.World.Host.StepSeconds(0.5f);
        capture.Release();
        capture.Press();
        capture.Release();

        Assert.Equal(atCapture, throws(capture));
        Assert.Equal(0, capture.Thrower.StoneBtn!.OnPointerDownEvent.ListenerCount);
    }

    [Fact]
    public void OnlyTheStoneButtonThrowsHeldSpaceAsItsHeldPressAndNoOtherKey()
    {
        using var capture = new CaptureWorld(level: 9, threshold: 1000);
        var input = capture.World.Host.InputDevice;
        input.KeyDown(Key.S);
        capture.World.Host.StepSeconds(0.5f);
        input.KeyUp(Key.S);
        capture.World.Host.Step();
        Assert.Equal(0, throws(capture));

        // Space is the stone button's key: held, it throws as a held press does.
        input.KeyDown(Key.Space);
        capture.World.Host.StepSeconds(0.5f);
        input.KeyUp(Key.Space);
        capture.World.Host.StepSeconds(0.5f);
        Assert.InRange(throws(capture), 5, 6);
    }

    private static int throws(CaptureWorld capture) => capture.World.Host.Audio!.Played.Count(c => c.Name == CaptureSceneLayout.THROW_SOUND);
}
