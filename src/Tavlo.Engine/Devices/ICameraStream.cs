using Tavlo.Engine.Graphics;

namespace Tavlo.Engine.Devices;

/// <summary>
/// One opened camera. Frames may be produced on any thread; the engine takes the newest one once a
/// frame on its own thread.
/// </summary>
public interface ICameraStream : IDisposable
{
    /// <summary>The device the stream was opened on.</summary>
    string DeviceName { get; }

    /// <summary>Degrees clockwise the picture must be turned to stand upright.</summary>
    int RotationAngle { get; }

    /// <summary>Whether rows arrive bottom-up.</summary>
    bool VerticallyMirrored { get; }

    /// <summary>Why the stream stopped delivering, or null.</summary>
    string? Error { get; }

    void Start();

    void Stop();

    /// <summary>The newest frame since the last call (older ones are dropped), RGBA, top row first.</summary>
    bool TryTakeFrame(out Bitmap? frame);

    /// <summary>
    /// Gives back a frame from <see cref="TryTakeFrame"/> once its pixels were copied, so the stream
    /// may fill it again: a camera's frames are large, and a new one each frame would keep the
    /// collector's large-object heap growing.
    /// </summary>
    void Recycle(Bitmap frame)
    {
    }
}
