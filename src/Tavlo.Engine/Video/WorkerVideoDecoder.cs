using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;

namespace Tavlo.Engine.Video;

/// <summary>
/// A decoder whose work runs on a worker task: <see cref="DecodeAsync"/> announces the stream with
/// <see cref="SetInfo"/> and hands frames over with <see cref="DeliverAsync"/>, which waits while
/// <see cref="Capacity"/> frames are queued, so a fast decoder never runs far ahead of the screen.
/// Disposing cancels the worker; frame buffers are reused so a playing movie makes little garbage.
/// </summary>
public abstract class WorkerVideoDecoder : IVideoDecoder
{
    private readonly ConcurrentQueue<VideoFrame> _frames = new();
    private readonly ConcurrentBag<byte[]> _spare = [];
    private readonly SemaphoreSlim _space;
    private readonly CancellationTokenSource _cancel = new();
    private volatile VideoStreamInfo? _info;
    private volatile string? _error;
    private volatile bool _complete;
    private Task? _worker;
    private bool _disposed;

    protected WorkerVideoDecoder(int capacity = 4)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        Capacity = capacity;
        _space = new SemaphoreSlim(capacity, capacity);
    }

    public int Capacity { get; }

    public VideoStreamInfo? Info => _info;

    public string? Error => _error;

    public bool IsComplete => _complete;

    /// <summary>The worker: done once it has delivered every frame, failed, or seen the cancellation.</summary>
    public Task Completion => _worker ?? Task.CompletedTask;

    /// <summary>Starts the worker. Called once, by whoever made the decoder, after construction.</summary>
    public void Start()
    {
        if (_worker != null)
            throw new InvalidOperationException("The decoder has already been started.");
        var token = _cancel.Token;
        _worker = Task.Run(() => RunAsync(token), CancellationToken.None);
    }

    public bool TryTakeFrame([NotNullWhen(true)] out VideoFrame? frame)
    {
        if (!_frames.TryDequeue(out frame))
            return false;
        _space.Release();
        return true;
    }

    public void ReturnFrame(VideoFrame frame)
    {
        if (!_disposed && _spare.Count < Capacity + 2)
            _spare.Add(frame.Pixels);
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        _cancel.Cancel();
        _frames.Clear();
        _spare.Clear();
        // The worker may still be between a cancellation check and its next wait; let it finish first.
        Completion.ContinueWith(_ => _cancel.Dispose(), TaskScheduler.Default);
        GC.SuppressFinalize(this);
    }

    /// <summary>Opens the movie and delivers its frames in order; throws to fail (the message becomes <see cref="Error"/>).</summary>
    protected abstract Task DecodeAsync(CancellationToken cancellation);

    /// <summary>The text of <see cref="Error"/> for an exception from <see cref="DecodeAsync"/>.</summary>
    protected virtual string DescribeFailure(Exception exception) => exception.Message;

    protected void SetInfo(VideoStreamInfo info) => _info = info;

    /// <summary>A pixel buffer of <paramref name="length"/> bytes, reused from a returned frame when one fits.</summary>
    protected byte[] RentPixels(int length)
    {
        while (_spare.TryTake(out var buffer))
        {
            if (buffer.Length == length)
                return buffer;
        }
        return new byte[length];
    }

    /// <summary>Queues a frame, waiting (without blocking a thread) while the queue is full.</summary>
    protected async Task DeliverAsync(VideoFrame frame, CancellationToken cancellation)
    {
        await _space.WaitAsync(cancellation).ConfigureAwait(false);
        cancellation.ThrowIfCancellationRequested();
        _frames.Enqueue(frame);
    }

    private async Task RunAsync(CancellationToken cancellation)
    {
        try
        {
            await DecodeAsync(cancellation).ConfigureAwait(false);
            if (!cancellation.IsCancellationRequested)
                _complete = true;
        }
        catch (OperationCanceledException) when (cancellation.IsCancellationRequested)
        {
        }
        catch (Exception ex) when (!cancellation.IsCancellationRequested)
        {
            _error = DescribeFailure(ex);
        }
        catch (Exception)
        {
            // A failure caused by the cancellation itself (a killed process, a closed pipe) is no error.
        }
    }
}
