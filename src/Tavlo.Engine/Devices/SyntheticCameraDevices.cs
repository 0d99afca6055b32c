namespace Tavlo.Engine.Devices;

/// <summary>
/// One made-up camera that films a test pattern, for machines without a camera and for tests.
/// <see cref="RotationAngle"/> and <see cref="VerticallyMirrored"/> let tests play a turned or mirrored sensor,
/// <see cref="OpenFails"/> and <see cref="FramesBeforeSilence"/> a broken or unplugged one.
/// </summary>
public sealed class SyntheticCameraDevices : ICameraDevices
{
    public const string DeviceName = "Test pattern";

    public int RotationAngle { get; init; }

    public bool VerticallyMirrored { get; init; }

    /// <summary>Opening throws, as a camera that another program holds.</summary>
    public bool OpenFails { get; init; }

    /// <summary>Frames sent before the camera goes silent for good (0: it never sends one); null sends for ever.</summary>
    public int? FramesBeforeSilence { get; init; }

    /// <summary>Streams opened so far, newest last.</summary>
    public List<SyntheticCameraStream> Opened { get; } = [];

    public IReadOnlyList<CameraDeviceInfo> Devices { get; } = [new CameraDeviceInfo(DeviceName, IsFrontFacing: false)];

    public ICameraStream Open(string? deviceName, int requestedWidth, int requestedHeight, int requestedFps)
    {
        if (OpenFails)
            throw new IOException($"The camera {DeviceName} is busy");
        var stream = new SyntheticCameraStream(requestedWidth, requestedHeight, RotationAngle, VerticallyMirrored) { FramesBeforeSilence = FramesBeforeSilence };
        Opened.Add(stream);
        return stream;
    }
}
