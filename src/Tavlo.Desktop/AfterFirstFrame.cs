using Tavlo.Engine.Raylib;

namespace Tavlo.Desktop;

/// <summary>Starts work that the first frame does not need once that frame is on screen, so it never competes with it.</summary>
public sealed class AfterFirstFrame(Action start) : IFrameObserver
{
    public void AfterDraw(int frame, TimeSpan took)
    {
        if (frame == 1)
            start();
    }
}
