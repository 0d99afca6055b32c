using FlashCap;
using Tavlo.Engine.Devices;
using Tavlo.Engine.Logging;

namespace Tavlo.Desktop.Platform;

/// <summary>
/// The machine's cameras through FlashCap (V4L2 on Linux). A camera is opened in its largest smooth
/// mode, whatever size is asked for: a landscape picture on the portrait screen shows only its
/// middle, which a small mode would leave blurred. A failing enumeration lists none, with a warning once.
/// </summary>
public sealed class FlashCapCameraDevices(Log log) : ICameraDevices
{
    private readonly CaptureDevices _devices = new();
    private bool _warned;

    public IReadOnlyList<CameraDeviceInfo> Devices => Descriptors().Select(d => new CameraDeviceInfo(d.Name, IsFrontFacing: false)).ToList();

    public ICameraStream Open(string? deviceName, int requestedWidth, int requestedHeight, int requestedFps)
    {
        var descriptors = Descriptors();
        var descriptor = descriptors.FirstOrDefault(d => d.Name == deviceName) ?? descriptors.FirstOrDefault()
            ?? throw new InvalidOperationException("No camera is connected.");
        var readable = descriptor.Characteristics.Where(c => c.PixelFormat != PixelFormats.Unknown).ToList();
        int chosen = CameraMode.ChooseLargest(readable.Select(c => new CameraMode(c.Width, c.Height, c.FramesPerSecond.Numerator / (double)Math.Max(1, c.FramesPerSecond.Denominator))).ToList());
        if (chosen < 0)
            throw new InvalidOperationException($"The camera {descriptor.Name} offers no picture format this program reads.");
        return FlashCapCameraStream.Open(descriptor, readable[chosen], log);
    }

    private List<CaptureDeviceDescriptor> Descriptors()
    {
        try
        {
            return _devices.EnumerateDescriptors().Where(d => d.Characteristics.Length > 0).ToList();
        }
        catch (Exception ex)
        {
            if (!_warned)
                log.Warning($"The cameras could not be listed: {ex.Message}");
            _warned = true;
            return [];
        }
    }
}
