namespace Tavlo.Engine.Raylib;

/// <summary>
/// Watches <see cref="DesktopWindow.Run"/>'s frame loop: a frame limit, a screenshot, frame times and
/// memory figures hang on it, so that the loop itself only steps and draws.
/// </summary>
public interface IFrameObserver
{
    /// <summary>Frame <paramref name="frame"/> (counted from 1) has been stepped and is about to be drawn; false makes it the last one.</summary>
    bool BeforeDraw(int frame) => true;

    /// <summary>The frame about to be drawn is the last one (an observer ended the loop).</summary>
    void LastFrame()
    {
    }

    /// <summary>Frame <paramref name="frame"/> has been drawn, <paramref name="took"/> after its step began.</summary>
    void AfterDraw(int frame, TimeSpan took)
    {
    }

    /// <summary>After the loop and the engine's shutdown: the exit code this observer asks for (0 when all went well).</summary>
    int Finished() => 0;
}
