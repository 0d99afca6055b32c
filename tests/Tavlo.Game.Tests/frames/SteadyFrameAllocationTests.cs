using Tavlo.Engine.Hosting;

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
public sealed class SteadyFrameAllocationTests
{
    private const int Frames = 240;
    private const int BoundBytesPerFrame = 256;

    [Fact]
    public void TheMapAtRestAllocatesNothingAFrame()
    {
        using var world = new MapWorld();
        world.Open();
        world.StepSeconds(5);

        Assert.InRange(allocatedOver(world.World.Host, Frames), 0, Frames * BoundBytesPerFrame);
    }

    [Fact]
    public void TheCaptureAllocatesNothingAFrameWhileNoStoneIsThrown()
    {
        using var capture = new CaptureWorld();
        capture.World.Host.StepSeconds(5);

        Assert.InRange(allocatedOver(capture.World.Host, Frames), 0, Frames * BoundBytesPerFrame);
    }

    private static long allocatedOver(HeadlessHost host, int frames)
    {
        // One frame first, so that nothing made once (a list grown to its size) is counted.
        host.Step();
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(frames);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
