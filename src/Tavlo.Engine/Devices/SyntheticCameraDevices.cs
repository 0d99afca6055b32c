namespace Tavlo.Engine.Devices;

/// <summary>
/// One made-up camera that films a test pattern, for machines without a camera and for tests.
/// <see cref="RotationAngle"/> and <see cref="VerticallyMirrored"/> let tests play a turned or mirrored sensor.
/// </summary>
public sealed class SyntheticCameraDevices : ICameraDevices
{
    public const string DeviceName = "Test pattern";

    public int RotationAngle { get; init; }

    public bool VerticallyMirrored { get; init; }

    /// <summary>Streams opened so far, newest last.</summary>
    public List<SyntheticCameraStream> Opened { get; } = [];

    public IReadOnlyList<CameraDeviceInfo> Devices { get; } = [new CameraDeviceInfo(DeviceName, IsFrontFacing: false)];

    public ICameraStream Open(string? deviceName, int requestedWidth, int requestedHeight, int requestedFps)
    {
        var stream = new SyntheticCameraStream(requestedWidth, requestedHeight, RotationAngle, VerticallyMirrored);
        Opened.Add(stream);
        return stream;
    }
}
