using System.Numerics;
using Tavlo.Engine.Input;

namespace Tavlo.Engine.Devices;

/// <summary>A platform without a motion sensor: the attitude never moves.</summary>
public sealed class NoGyroscope : IGyroscopeDevice
{
    public bool IsPresent => false;

    public Quaternion ReadAttitude(InputState input, Vector2 screenSize) => Quaternion.Identity;
}
