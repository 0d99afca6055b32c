using System.Diagnostics.CodeAnalysis;

namespace Tavlo.Engine.Video;

/// <summary>
/// One movie being decoded. The work happens elsewhere (a worker, a process); the main thread polls
/// this state once per frame and never waits on it. Frames come out oldest first.
/// </summary>
public interface IVideoDecoder : IDisposable
{
    /// <summary>Set once the movie is open; null before.</summary>
    VideoStreamInfo? Info { get; }

    /// <summary>Why decoding failed; null while it has not. A decoder that failed delivers nothing more.</summary>
    string? Error { get; }

    /// <summary>The last frame has been handed over to the queue: once the queue is empty, the movie is over.</summary>
    bool IsComplete { get; }

    /// <summary>Takes the oldest decoded frame, making room for the decoder to go on.</summary>
    bool TryTakeFrame([NotNullWhen(true)] out VideoFrame? frame);

    /// <summary>Gives a taken frame's buffer back for reuse once its pixels have been copied.</summary>
    void ReturnFrame(VideoFrame frame);
}
