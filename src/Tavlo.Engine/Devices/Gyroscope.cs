using System.Numerics;
using Tavlo.Engine.Hosting;

namespace Tavlo.Engine.Devices;

/// <summary>
/// The engine's view of the motion sensor: whether one exists, whether it is switched on, and its
/// attitude, read at the start of every frame while it is on (identity while off or absent).
/// </summary>
public sealed class Gyroscope(IGyroscopeDevice device) : IFrameSystem
{
    public FramePhase Phase => FramePhase.BeginFrame;

    /// <summary>After the input of the frame has been read.</summary>
    public int Order => 5;

    public bool IsSupported => device.IsPresent;

    /// <summary>Switching on a gyroscope that is not there keeps it off.</summary>
    public bool Enabled
    {
        get;
        set => field = value && device.IsPresent;
    }

    public Quaternion Attitude { get; private set; } = Quaternion.Identity;

    public void Run(GameEngine engine)
    {
        if (Enabled)
            Attitude = device.ReadAttitude(engine.Input, engine.Graphics.ReferenceSize);
    }
}
