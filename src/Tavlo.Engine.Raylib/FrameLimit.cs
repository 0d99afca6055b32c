namespace Tavlo.Engine.Raylib;

/// <summary>Ends the loop after <see cref="Frames"/> frames.</summary>
public sealed class FrameLimit(int frames) : IFrameObserver
{
    public int Frames { get; } = frames;

    public bool BeforeDraw(int frame) => frame < Frames;
}
