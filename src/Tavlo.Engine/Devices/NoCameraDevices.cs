namespace Tavlo.Engine.Devices;

/// <summary>A platform without cameras: the list is empty and nothing can be opened.</summary>
public sealed class NoCameraDevices : ICameraDevices
{
    public IReadOnlyList<CameraDeviceInfo> Devices { get; } = [];

    public ICameraStream Open(string? deviceName, int requestedWidth, int requestedHeight, int requestedFps)
        => throw new InvalidOperationException("This platform has no camera.");
}
