using Tavlo.Engine.Audio;

namespace Tavlo.Engine.Video;

/// <summary>
/// What a decoder learnt when it opened a movie: the size of the frames it delivers, the frame rate,
/// the length in seconds (0 when the file does not say) and the sound track, if there is one.
/// </summary>
public sealed record VideoStreamInfo(int Width, int Height, double FrameRate, double Length, AudioClip? Audio = null)
{
    /// <summary>Seconds one frame stays on screen; a twenty-fourth when the rate is unknown.</summary>
    public double FrameDuration => FrameRate > 0 ? 1.0 / FrameRate : 1.0 / 24;
}
