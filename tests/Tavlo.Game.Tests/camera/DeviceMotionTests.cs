using System.Numerics;
using Tavlo.Engine.Graphics;
using Tavlo.Engine.Objects;
using Tavlo.Engine.Rendering;
using Tavlo.Engine.UI;

namespace Tavlo.Game.Tests;

[Collection(GameStaticsCollection.Name)]
public sealed class DeviceMotionTests
{
    [Fact]
    public void APortraitPictureBehindAPerspectiveCameraCoversTheScreenAndReportsLoadDoneOnce()
    {
        using var world = new CameraWorld();
        var view = openQuad(world, orthographic: false);
        int loads = 0;
        view.OnCameraLoadDone = () => loads++;

        world.Host.Step(5);

        // Asked 1080 × 1920, the test pattern films 640 × 1137.
        Assert.Equal(1, loads);
        Assert.Equal((1080, 1920), (world.Cameras.Opened[0].RequestedWidth, world.Cameras.Opened[0].RequestedHeight));
        float height = 2 * 10 * MathF.Tan(30 * MathF.PI / 180);
        Assert.Equal(height, view.m_ScreenSize.Y, 3);
        Assert.Equal(height * 1080 / 1920, view.m_ScreenSize.X, 3);
        // 1137 rows make the picture a hair wider than the screen, so it is fitted to the height.
        Assert.Equal(height * 640 / 1137, view.Transform.LocalScale.X, 3);
        Assert.Equal(height, view.Transform.LocalScale.Y, 3);
        Assert.Equal(Vector3.Zero, view.Transform.LocalEulerAngles);
        Assert.Same(view.m_Texture!.Texture, view.GetComponent<MeshRenderer>()!.Material!.MainTexture);
    }

    [Fact]
    public void AWidePictureFromASensorOnItsSideIsTurnedAndCoversTheScreenHeight()
    {
        using var world = new CameraWorld(rotationAngle: 90);
        var view = openQuad(world, orthographic: true);

        world.Host.Step(5);

        Assert.Equal((1280, 720), (world.Cameras.Opened[0].RequestedWidth, world.Cameras.Opened[0].RequestedHeight));
        Assert.Equal(new Vector2(10.8f, 19.2f), view.m_ScreenSize);
        Assert.Equal(270, view.Transform.LocalEulerAngles.Z, 3);
        Assert.Equal(19.2f * 640 / 360, view.Transform.LocalScale.X, 3);
        Assert.Equal(19.2f, view.Transform.LocalScale.Y, 3);
    }

    [Fact]
    public void AGyroscopeThatReadsNothingForThirtyFramesBringsTheObjectIntoView()
    {
        using var world = new CameraWorld();
        GameObject? target = null;
        world.Engine.Scenes.Register("look", scene =>
        {
            target = scene.CreateObject("Servant");
            var camera = scene.Root("Main Camera").Place(Vector3.Zero, euler: new Vector3(0, 40, 0));
            camera.Add(new GyroScopControll { worldObj = target, gyroEnabled = true });
        });
        world.Open("look");
        var control = world.Find<GyroScopControll>();
        // No sensor: switch the control's reading on by hand, so the attitude reads identity (y = 0).
        control.gyroEnabled = true;

        world.Host.Step(28);
        Assert.Equal(GyroScopControll.WORLD_POSITION, target!.Transform.Position);
        Assert.True(MathF.Abs(target.Transform.EulerAngles.Y - control.Transform.EulerAngles.Y) > 1, "the object started in view");
        world.Host.Step(2);

        Assert.Equal("camParent", control.Transform.Parent!.GameObject.Name);
        Assert.Equal(control.Transform.EulerAngles.Y, target.Transform.EulerAngles.Y, 3);
        Assert.Equal(control.startY, target.Transform.EulerAngles.Y, 3);
    }

    private static WebCamView openQuad(CameraWorld world, bool orthographic)
    {
        world.Engine.Scenes.Register("quad", scene =>
        {
            var camera = scene.Root("Main Camera").Add(new Camera { Orthographic = orthographic, OrthographicSize = 9.6f, FieldOfView = 60 });
            camera.GameObject.Tag = Camera.MainCameraTag;
            var quad = scene.Root("Quad").Place(new Vector3(0, 0, 10));
            quad.Add(new MeshFilter { Mesh = Mesh.Quad });
            quad.Add(new MeshRenderer { Material = new Material() });
            quad.Add(new WebCamView());
        });
        world.Open("quad");
        return world.Find<WebCamView>();
    }

    [Fact]
    public void TheShadowKeepsItsOffsetFromTheCharacter()
    {
        using var world = new CameraWorld();
        Transform? kage = null;
        world.Engine.Scenes.Register("shadow", scene =>
        {
            var character = scene.Root("Character").Place(new Vector3(1, 2, 3));
            kage = scene.Root("kage").Place(new Vector3(1, 0, 3));
            character.Add(new ARCharacter { m_Kage = kage });
        });
        world.Open("shadow");
        var character = world.Find<ARCharacter>();

        character.Transform.Position = new Vector3(-2, 5, 3);
        world.Host.Step();

        Assert.Equal(new Vector3(-2, 3, 3), kage!.Position);
    }
}
