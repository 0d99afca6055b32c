using System.Diagnostics.CodeAnalysis;
using Tavlo.Engine.Video;

namespace Tavlo.Engine.Tests.Video;

/// <summary>
/// A decoder that hands out <see cref="FrameCount"/> frames of 4 × 2 pixels at <see cref="VideoStreamInfo.FrameRate"/>,
/// frame i painted with red = i; <see cref="Available"/> limits how many have been "decoded" so far,
/// and <see cref="Error"/> can be set at any time.
/// </summary>
internal sealed class ScriptedVideoDecoder(VideoStreamInfo info, int frameCount) : IVideoDecoder
{
    private int _taken;

    public VideoStreamInfo? Info { get; set; } = info;

    public int FrameCount { get; } = frameCount;

    public int Available { get; set; } = int.MaxValue;

    public string? Error { get; set; }

    public bool IsComplete => _taken >= FrameCount;

    public bool IsDisposed { get; private set; }

    public int Returned { get; private set; }

    public bool TryTakeFrame([NotNullWhen(true)] out VideoFrame? frame)
    {
        frame = null;
        if (IsDisposed || _taken >= FrameCount || _taken >= Available)
            return false;
        var info = Info!;
        var pixels = new byte[info.Width * info.Height * 4];
        for (int i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = (byte)_taken;
            pixels[i + 3] = 255;
        }
        frame = new VideoFrame(_taken / info.FrameRate, info.Width, info.Height, pixels);
        _taken++;
        return true;
    }

    public void ReturnFrame(VideoFrame frame) => Returned++;

    public void Dispose() => IsDisposed = true;
}
