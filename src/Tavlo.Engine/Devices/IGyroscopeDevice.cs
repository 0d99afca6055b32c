using System.Numerics;
using Tavlo.Engine.Input;

namespace Tavlo.Engine.Devices;

/// <summary>The platform's motion sensor, read once a frame while the gyroscope is on.</summary>
public interface IGyroscopeDevice
{
    bool IsPresent { get; }

    /// <summary>The device's attitude this frame; <paramref name="input"/> for devices played by the pointer.</summary>
    Quaternion ReadAttitude(InputState input, Vector2 screenSize);
}
