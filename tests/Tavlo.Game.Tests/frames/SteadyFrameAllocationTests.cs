using Tavlo.Engine.Hosting;
using Xunit.Abstractions;

namespace Tavlo.Game.Tests;

/// <summary>
/// Bytes the main thread allocates over steady frames of the real scenes on the headless engine:
/// every frame's update, layout and draw list, after the scene has settled. Garbage made each frame
/// comes back as collections, which show in the frame times' tail. Optimised builds make a few bytes
/// a frame at most (an occasional timer or sound); unoptimised ones also allocate field-handle stubs
/// for inline constants, hence a bound rather than zero. A list, query or closure made every frame
/// passes it by far (before: 1,300 bytes a frame).
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class SteadyFrameAllocationTests(ITestOutputHelper output)
{
    private const int Frames = 600;
    private const int BoundBytesPerFrame = 256;
    // The map's opening animations end about six seconds in.
    private const float SettleSeconds = 8;

    [Fact]
    public void TheMapAtRestAllocatesNothingAFrame()
    {
        using var world = new MapWorld();
        world.Open();
        world.StepSeconds(SettleSeconds);

        Assert.InRange(allocatedOver(world.World.Host, Frames, "map"), 0, Frames * BoundBytesPerFrame);
    }

    [Fact]
    public void TheCaptureAllocatesNothingAFrameWhileNoStoneIsThrown()
    {
        using var capture = new CaptureWorld();
        capture.World.Host.StepSeconds(SettleSeconds);

        Assert.InRange(allocatedOver(capture.World.Host, Frames, "capture"), 0, Frames * BoundBytesPerFrame);
    }

    private long allocatedOver(HeadlessHost host, int frames, string scene)
    {
        // One frame first, so that nothing made once (a list grown to its size) is counted.
        host.Step();
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(frames);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        output.WriteLine($"{scene}: {allocated} bytes over {frames} frames");
        return allocated;
    }
}
