using System.Numerics;
using Tavlo.Engine.Rendering;
using Tavlo.Engine.UI;

namespace Tavlo.Game.Tests;

[Collection(GameStaticsCollection.Name)]
public sealed class ARPinchTests
{
    [Fact]
    public void SpreadingTwoFingersEnlargesTheServantAndADragMovesIt()
    {
        using var world = new CameraWorld();
        var scene = open(world);
        var servant = scene.m_CharacterImagebutton!.Transform;

        pinch(world, from: 200, to: 400);

        Assert.Equal(2f, servant.LocalScale.X, 3);
        Assert.Equal(0.02f, servant.GetChild(0).LossyScale.X, 4);

        var before = servant.Position;
        drag(world, new Vector2(540, 1100), new Vector2(640, 1000));

        Assert.True(Vector3.Distance(before + new Vector3(1, 1, 0), servant.Position) < 1e-4f, $"the servant moved from {before} to {servant.Position}");
    }

    [Theory]
    [InlineData("help")]
    [InlineData("preview")]
    [InlineData("saving")]
    public void UnderAnOpenPanelPinchAndDragLeaveTheServantAlone(string panel)
    {
        using var world = new CameraWorld();
        var scene = open(world);
        var servant = scene.m_CharacterImagebutton!.Transform;
        if (panel == "help")
            scene.onButtonHelp();
        else
        {
            scene.takePics();
            world.Host.Step(2);
            if (panel == "saving")
                scene.onSave();
        }
        var (scale, position) = (servant.LocalScale, servant.Position);

        pinch(world, from: 200, to: 400);
        drag(world, new Vector2(540, 1100), new Vector2(640, 1000));

        Assert.Equal(scale, servant.LocalScale);
        Assert.Equal(position, servant.Position);
    }

    [Fact]
    public void TheServantStandsClearOfTheShutter()
    {
        using var world = new CameraWorld();
        var scene = open(world);
        var picture = (RectTransform)scene.m_CharacterImage!.Transform;
        var camera = Camera.Main(world.Engine)!;
        Span<Vector3> corners = stackalloc Vector3[4];
        picture.GetWorldCorners(corners);
        float bottom = float.MinValue;
        foreach (var corner in corners)
            bottom = MathF.Max(bottom, camera.WorldToScreenPoint(corner).Y);

        var shutter = ((RectTransform)scene.m_ButtonTakePhoto!.Transform).ScreenRect;
        Assert.True(bottom < shutter.Y, $"the servant's feet at {bottom} reach the shutter's top at {shutter.Y}");
    }

    private static ARCameraScene open(CameraWorld world)
    {
        world.Open(SceneName.AR);
        world.Host.Step(5);
        return world.Find<ARCameraScene>();
    }

    private static void pinch(CameraWorld world, float from, float to)
    {
        var input = world.Host.InputDevice;
        input.PointerDown(new Vector2(540 - from / 2, 900), 1, emulated: true);
        input.PointerDown(new Vector2(540 + from / 2, 900), 2, emulated: true);
        world.Host.Step();
        input.PointerMove(new Vector2(540 - to / 2, 900), 1);
        input.PointerMove(new Vector2(540 + to / 2, 900), 2);
        world.Host.Step();
        input.PointerUp(1);
        input.PointerUp(2);
        world.Host.Step();
    }

    private static void drag(CameraWorld world, Vector2 from, Vector2 to)
    {
        var input = world.Host.InputDevice;
        input.PointerDown(from);
        world.Host.Step();
        input.PointerMove(to);
        world.Host.Step();
        input.PointerUp();
        world.Host.Step();
    }
}
