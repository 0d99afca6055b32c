using Tavlo.Engine.Graphics;
using Tavlo.Engine.Objects;
using Tavlo.Engine.Rendering;
using Tavlo.Engine.UI;

namespace Tavlo.Game.Tests;

[Collection(GameStaticsCollection.Name)]
public sealed class PaletteTests : IDisposable
{
    private const string TINTED = "Tinted";
    private static readonly Color DAY = new(1, 1, 1, 1);
    private static readonly Color DUSK = new(1, 0.5f, 0, 1);
    private static readonly Color NIGHT = new(0, 0, 1, 1);
    private readonly GameWorld _world = new(timeStep: 0.5f, plainScenes: true);

    public PaletteTests()
    {
        _world.Host.Clock.Now = new DateTime(2026, 12, 24, 10, 0, 0, DateTimeKind.Local);
        _world.Plain(TINTED, scene =>
        {
            var map = scene.Root("Map");
            var ground = map.Child("Ground");
            ground.Add(new MeshFilter { Mesh = Mesh.Plane });
            ground.Add(new MeshRenderer { Material = new Material { TintPropertyName = colorchange.TINT_PROPERTY } });
            ground.Add(new colorchange { color1 = DUSK, color2 = DAY, color3 = NIGHT });
            map.Child("Colors").Add(new ColorManager());
        });
    }

    public void Dispose() => _world.Dispose();

    private colorchange Tint => _world.Engine.Scenes.FindObjectOfType<colorchange>()!;

    private Color Drawn => Tint.GetComponent<MeshRenderer>()!.Material!.GetColor(colorchange.TINT_PROPERTY);

    private void Wait(int seconds)
    {
        _world.Host.Clock.Advance(TimeSpan.FromSeconds(seconds));
        _world.Host.Step(seconds * 2);
    }

    [Fact]
    public void TheFirstMapShowsPaletteOneAtOnceAndFadesToTheNextEveryTwentyMinutes()
    {
        _world.Open(TINTED);
        Assert.Equal(1, Tint.colSwitch);
        Assert.Equal(DAY, Drawn);

        Wait(20 * 60 - 1);
        Assert.Equal(DAY, Drawn);
        Wait(8);
        Assert.Equal(2, Tint.colSwitch);
        var halfway = Drawn;
        Assert.True(halfway.G < 0.95f && halfway.G > 0.55f, $"half-way through the fade: {halfway}");
        Wait(8);
        Assert.Equal(DUSK, Drawn);

        Wait(20 * 60);
        Assert.Equal(NIGHT, Drawn);
        Wait(20 * 60);
        Assert.Equal(DAY, Drawn);
    }

    [Fact]
    public void AMapReopenedLaterInTheProcessKeepsTheCyclesStart()
    {
        _world.Open(TINTED);
        _world.Open(SceneName.LIST_SERVANT);
        _world.Host.Clock.Now = new DateTime(2026, 12, 24, 12, 47, 0, DateTimeKind.Local);
        _world.Open(TINTED);

        Assert.Equal(3, Tint.colSwitch);
        Assert.Equal(NIGHT, Drawn);
        var manager = _world.Engine.Scenes.FindObjectOfType<ColorManager>()!;
        Assert.Equal(13 * 60, manager.m_RemainTimeToNextColor, 0);
    }

    [Fact]
    public void HoldingF2SwitchesToTheDuskPaletteAsADevelopmentAid()
    {
        _world.Open(TINTED);
        _world.Host.InputDevice.KeyDown(Tavlo.Engine.Input.Key.F2);
        Wait(16);
        Assert.Equal(DUSK, Drawn);
    }
}
