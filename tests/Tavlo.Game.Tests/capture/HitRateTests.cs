using Xunit.Abstractions;

namespace Tavlo.Game.Tests;

[Collection(GameStaticsCollection.Name)]
public sealed class HitRateTests(ITestOutputHelper output)
{
    public const int THROWS = 200;

    [Fact]
    public void StonesFromTheScenesShooterMeetTheServantOftenEnoughForACaptureInTwentyToFortyPresses()
    {
        using var capture = new CaptureWorld(level: 1, threshold: 1000);

        for (int i = 0; i < THROWS; i++)
        {
            capture.Press();
            capture.Release();
            // A quick tapper: five presses a second.
            capture.World.Host.StepSeconds(0.2f);
        }
        capture.World.Host.StepSeconds(3f);

        float rate = capture.Counter.Count / (float)THROWS;
        output.WriteLine($"{capture.Counter.Count} of {THROWS} stones hit the servant ({rate:P0})");
        // Near every stone must count: the highest threshold, 40, should take not many more than 40 presses.
        Assert.InRange(rate, 0.9f, 1f);
    }
}
