using System.Numerics;
using Tavlo.Engine.Objects;
using Tavlo.Engine.Physics;
using Tavlo.Engine.Rendering;
using Tavlo.Engine.Scenes;

namespace Tavlo.Game.Tests;

[Collection(GameStaticsCollection.Name)]
public sealed class StoneButtonTests
{
    [Theory]
    [InlineData(8, 1)]
    [InlineData(9, 2)]
    public void ATapOnTheButtonInTheSceneThrowsAndATapBesideItDoesNot(int level, int heldStones)
    {
        using var world = new GameWorld();
        PlayerModel.getInstance()!.m_CurrentLevel = level;
        var camera = world.Engine.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.AddComponent(new Camera());
        var button = world.Engine.CreateObject(stoneBtn.BUTTON_NAME);
        button.Transform.Position = new Vector3(0, 0, 5);
        button.AddComponent(new BoxCollider());
        var stone = new Template("Stone", (scene, parent) =>
        {
            var go = scene.CreateObject("Stone", parent);
            go.AddComponent(new SphereCollider { Radius = 0.1f });
            go.AddComponent(new Rigidbody { UseGravity = false });
            return go;
        });
        var thrower = world.Engine.CreateObject("Thrower").AddComponent(new stoneBtn { stone = stone });
        world.Host.Step();
        int stones() => world.Engine.Scenes.FindAllWithTag(GameObject.Untagged).Count(go => go.Name == "Stone");

        world.Host.PointerDown(40, 40);
        world.Host.Step();
        world.Host.PointerUp();
        world.Host.Step();
        Assert.Equal(0, stones());
        Assert.Equal(0, thrower.stoneNum);

        // Held 1.5 s: above level 8 a stone at once and one more after a second.
        world.Host.PointerDown(540, 960);
        world.Host.StepSeconds(1.5f);
        world.Host.PointerUp();
        world.Host.StepSeconds(1.5f);

        Assert.Equal(heldStones, stones());
    }
}
