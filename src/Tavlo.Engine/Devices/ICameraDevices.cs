namespace Tavlo.Engine.Devices;

/// <summary>The platform's cameras: the device list, and opening a stream on one of them.</summary>
public interface ICameraDevices
{
    /// <summary>The cameras present now; empty when there are none.</summary>
    IReadOnlyList<CameraDeviceInfo> Devices { get; }

    /// <summary>
    /// A stream of <paramref name="deviceName"/> (null or empty: the default camera) for the requested
    /// size and rate; a platform may give a larger mode, as the desktop's cameras do (their largest
    /// smooth one). Nothing is captured before <see cref="ICameraStream.Start"/>.
    /// </summary>
    ICameraStream Open(string? deviceName, int requestedWidth, int requestedHeight, int requestedFps);
}
