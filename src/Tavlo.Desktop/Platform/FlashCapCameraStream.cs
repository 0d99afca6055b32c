using FlashCap;
using Tavlo.Engine.Devices;
using Tavlo.Engine.Graphics;
using Tavlo.Engine.Logging;

namespace Tavlo.Desktop.Platform;

/// <summary>
/// One FlashCap camera. Frames arrive on FlashCap's thread as encoded pictures (BMP or the camera's
/// JPEG); they are decoded there and only the newest is kept for the engine's thread.
/// </summary>
public sealed class FlashCapCameraStream : ICameraStream
{
    private readonly CaptureDevice _device;
    private readonly Log _log;
    private Bitmap? _latest;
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

    // FlashCap reports failures by throwing from opening, starting and stopping.
    public string? Error => null;

    public static FlashCapCameraStream Open(CaptureDeviceDescriptor descriptor, VideoCharacteristics mode, Log log)
    {
        FlashCapCameraStream? stream = null;
        var device = descriptor.OpenAsync(mode, scope => stream?.OnFrame(scope.Buffer.CopyImage())).GetAwaiter().GetResult();
        stream = new FlashCapCameraStream(device, descriptor.Name, log);
        log.Info($"Camera {descriptor.Name} opened at {mode.Width}×{mode.Height} {mode.PixelFormat}");
        return stream;
    }

    public void Start() => _device.StartAsync().GetAwaiter().GetResult();

    public void Stop() => _device.StopAsync().GetAwaiter().GetResult();

    public bool TryTakeFrame(out Bitmap? frame)
    {
        frame = Interlocked.Exchange(ref _latest, null);
        return frame != null;
    }

    public void Dispose() => _device.Dispose();

    private void OnFrame(byte[] encoded)
    {
        if (Bitmap.TryDecode(encoded, out var frame))
        {
            Volatile.Write(ref _latest, frame);
            return;
        }
        if (!_warnedDecode)
            _log.Warning($"A frame of the camera {DeviceName} could not be decoded ({encoded.Length} bytes)");
        _warnedDecode = true;
    }
}
