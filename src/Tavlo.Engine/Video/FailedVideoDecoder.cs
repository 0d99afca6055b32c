using System.Diagnostics.CodeAnalysis;

namespace Tavlo.Engine.Video;

/// <summary>A decoder that failed before it began: it reports <see cref="Error"/> and nothing else.</summary>
public sealed class FailedVideoDecoder : IVideoDecoder
{
    public FailedVideoDecoder(string error)
    {
        Error = error;
    }

    public VideoStreamInfo? Info => null;

    public string Error { get; }

    public bool IsComplete => false;

    public bool TryTakeFrame([NotNullWhen(true)] out VideoFrame? frame)
    {
        frame = null;
        return false;
    }

    public void ReturnFrame(VideoFrame frame)
    {
    }

    public void Dispose()
    {
    }
}
