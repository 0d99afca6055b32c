using System.Numerics;

namespace Tavlo.Game.Tests;

[Collection(GameStaticsCollection.Name)]
public sealed class ARPinchTests
{
    [Fact]
    public void SpreadingTwoFingersEnlargesTheServantAndADragMovesIt()
    {
        using var world = new CameraWorld();
        world.Open(SceneName.AR);
        world.Host.Step(5);
        var scene = world.Find<ARCameraScene>();
        var servant = scene.m_CharacterImagebutton!.Transform;
        var input = world.Host.InputDevice;

        input.PointerDown(new Vector2(440, 900), 1, emulated: true);
        input.PointerDown(new Vector2(640, 900), 2, emulated: true);
        world.Host.Step();
        input.PointerMove(new Vector2(340, 900), 1);
        input.PointerMove(new Vector2(740, 900), 2);
        world.Host.Step();
        input.PointerUp(1);
        input.PointerUp(2);
        world.Host.Step();

        Assert.Equal(2f, servant.LocalScale.X, 3);
        Assert.Equal(0.02f, servant.GetChild(0).LossyScale.X, 4);

        var before = servant.Position;
        input.PointerDown(new Vector2(540, 1100));
        world.Host.Step();
        input.PointerMove(new Vector2(640, 1000));
        world.Host.Step();
        input.PointerUp();
        world.Host.Step();

        Assert.True(Vector3.Distance(before + new Vector3(1, 1, 0), servant.Position) < 1e-4f, $"the servant moved from {before} to {servant.Position}");
    }
}
