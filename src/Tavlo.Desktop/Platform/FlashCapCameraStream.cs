using FlashCap;
using Tavlo.Engine.Devices;
using Tavlo.Engine.Graphics;
using Tavlo.Engine.Logging;

namespace Tavlo.Desktop.Platform;

/// <summary>
/// One FlashCap camera. Frames arrive on FlashCap's thread as encoded pictures (BMP, or the camera's
/// JPEG, which may lack its Huffman tables); they are decoded there, straight from FlashCap's buffer
/// into recycled frames, and only the newest is kept for the engine's thread.
/// </summary>
public sealed class FlashCapCameraStream : ICameraStream
{
    private readonly CaptureDevice _device;
    private readonly Log _log;
    private readonly CameraFrameDecoder _decoder = new();
    private readonly CameraFrameSlot _frames = new();
    private bool _warnedDecode;

    private FlashCapCameraStream(CaptureDevice device, string name, Log log)
    {
        _device = device;
        DeviceName = name;
        _log = log;
    }

    public string DeviceName { get; }

    // Decoded pictures are upright and top row first.
    public int RotationAngle => 0;

    public bool VerticallyMirrored => false;

    // FlashCap throws from opening, starting and stopping; a camera that goes silent (unplugged,
    // or failing on FlashCap's own thread) is caught by the engine's frame timeout.
    public string? Error => null;

    public static FlashCapCameraStream Open(CaptureDeviceDescriptor descriptor, VideoCharacteristics mode, Log log)
    {
        FlashCapCameraStream? stream = null;
        // One frame at most waits for the handler: a slow decode drops frames instead of queuing them.
        var device = descriptor.OpenAsync(mode, TranscodeFormats.Auto, isScattering: false, maxQueuingFrames: 1,
            scope => stream?.OnFrame(scope.Buffer.ReferImage())).GetAwaiter().GetResult();
        stream = new FlashCapCameraStream(device, descriptor.Name, log);
        log.Info($"Camera {descriptor.Name} opened at {mode.Width}×{mode.Height} {mode.PixelFormat}");
        return stream;
    }

    public void Start() => _device.StartAsync().GetAwaiter().GetResult();

    public void Stop() => _device.StopAsync().GetAwaiter().GetResult();

    public bool TryTakeFrame(out Bitmap? frame) => _frames.TryTake(out frame);

    public void Recycle(Bitmap frame) => _frames.Recycle(frame);

    public void Dispose() => _device.Dispose();

    private void OnFrame(ArraySegment<byte> encoded)
    {
        if (_decoder.Decode(encoded, _frames) is { } frame)
        {
            _frames.Publish(frame);
            return;
        }
        if (!_warnedDecode)
            _log.Warning($"A frame of the camera {DeviceName} could not be decoded ({encoded.Count} bytes): {_decoder.LastError}");
        _warnedDecode = true;
    }
}
