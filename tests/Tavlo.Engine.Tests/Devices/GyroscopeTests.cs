/*
 * Runs the engine's gyroscope in a headless host, once with default options, where it cannot be
 * switched on, and once with a MouseGyroscope fed by simulated mouse input. The drag helper steps
 * a frame after each mouse event, so press, movement and release arrive in separate frames.
 */
using System.Numerics;
using Tavlo.Engine.Devices;
using Tavlo.Engine.Hosting;
using Tavlo.Engine.Input;

namespace Tavlo.Engine.Tests.Devices;

public sealed class GyroscopeTests
{
    [Fact]
    public void WithoutAGyroscopeSwitchingItOnKeepsItOffAndStill()
    {
        using var host = new HeadlessHost();
        var gyro = host.Engine.Gyroscope;

        gyro.Enabled = true;
        host.Step();

        Assert.False(gyro.IsSupported);
        Assert.False(gyro.Enabled);
        Assert.Equal(Quaternion.Identity, gyro.Attitude);
    }

    [Fact]
    public void TheMouseGyroscopeTurnsWithMiddleButtonDragsOnlyWhileSwitchedOn()
    {
        var input = new SimulatedInputDevice();
        using var host = new HeadlessHost(options: new EngineOptions { Gyroscope = new MouseGyroscope(), InputDevice = input });
        var gyro = host.Engine.Gyroscope;
        gyro.Enabled = true;

        // A right-button drag (an emulated pinch) leaves it alone.
        drag(host, input, MouseButtons.Right, 540);
        Assert.Equal(Quaternion.Identity, gyro.Attitude);

        // Half the screen's width across is a quarter turn about the vertical axis.
        drag(host, input, MouseButtons.Middle, 540);
        // A quarter turn carries the Z axis onto X, hence X of 1 and Z of 0 to three decimals.
        var turned = Vector3.Transform(Vector3.UnitZ, gyro.Attitude);
        Assert.Equal(1f, turned.X, 3);
        Assert.Equal(0f, turned.Z, 3);

        gyro.Enabled = false;
        drag(host, input, MouseButtons.Middle, 540);
        // The attitude from before switching off is kept; had this drag counted too, the half turn
        // would bring X to about 0.
        Assert.Equal(1f, Vector3.Transform(Vector3.UnitZ, gyro.Attitude).X, 3);
    }

    private static void drag(HeadlessHost host, SimulatedInputDevice input, MouseButtons button, float across)
    {
        input.ButtonDown(button, new Vector2(200, 900));
        host.Step();
        input.MoveMouse(new Vector2(200 + across, 900));
        host.Step();
        input.ButtonUp(button, new Vector2(200 + across, 900));
        host.Step();
    }
}
