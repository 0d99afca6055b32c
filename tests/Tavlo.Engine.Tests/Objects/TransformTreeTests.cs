using System.Numerics;
using Tavlo.Engine.Hosting;
using Tavlo.Engine.Objects;

namespace Tavlo.Engine.Tests.Objects;

public sealed class TransformTreeTests
{
    [Fact]
    public void PlacedObjectsTakePositionTurnAndScaleInTheirParent()
    {
        using var host = new HeadlessHost();
        var world = host.Engine.Scenes.ActiveScene.Root("World").Place(at: new Vector3(0, 0, 10));
        var crate = world.Child("Crate").Place(at: new Vector3(-3, 0.75f, 1), euler: new Vector3(0, 90, 0), scale: new Vector3(1.5f));
        var marker = crate.Child("Marker").Place(at: new Vector3(1, 0, 0));

        Assert.Equal("World/Crate/Marker", marker.GameObject.Path);
        Assert.Equal(new Vector3(1.5f), crate.LocalScale);
        // A quarter turn about y sends the crate's +x to the world's -z, scaled by 1.5.
        Assert.True(Vector3.Distance(new Vector3(-3, 0.75f, 11 - 1.5f), marker.Position) < 1e-4f, marker.Position.ToString());
    }

    [Fact]
    public void PlaceLeavesTurnAndScaleAloneWhenNotGiven()
    {
        using var host = new HeadlessHost();
        var thing = host.Engine.Scenes.ActiveScene.Root("Thing").Place(at: Vector3.Zero, euler: new Vector3(0, 0, 45), scale: new Vector3(2));

        thing.Place(at: new Vector3(5, 0, 0));

        Assert.Equal(new Vector3(5, 0, 0), thing.LocalPosition);
        Assert.Equal(new Vector3(2), thing.LocalScale);
        Assert.Equal(45, thing.LocalEulerAngles.Z, 3);
    }
}
