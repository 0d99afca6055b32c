using System.Numerics;
using Tavlo.Engine.Graphics;
using Tavlo.Engine.Rendering;

namespace Tavlo.Game.Tests;

[Collection(GameStaticsCollection.Name)]
public sealed class MarkerTests
{
    [Fact]
    public void AMarkerShowsItsPictureOverItsCircleThenPlaysEndAndGoes()
    {
        using var world = new MapWorld();
        world.Open();
        var marker = world.WaitForShownMarker();
        var hop = marker.Transform.Find("Hop")!;

        world.StepSeconds(1);
        Assert.Equal(Vector3.One, hop.LocalScale);
        Assert.Equal("start", marker.m_Animator!.CurrentState!.Name);
        Assert.Same(marker.m_ServantTexture, marker.m_ServantRenderer!.Material!.MainTexture);
        Assert.InRange(marker.m_ParticleColor!.m_ColorIndex, 0, 3);

        world.StepSeconds(3.1f);
        Assert.True(marker.IsHide);
        Assert.Equal("end", marker.m_Animator.CurrentState.Name);
        world.StepSeconds(2.1f);
        Assert.True(marker.IsDestroyed);
    }

    [Theory]
    [InlineData("SSR", 0)]
    [InlineData("SR", 0)]
    [InlineData("R", 1)]
    [InlineData("UC", 2)]
    [InlineData("C", 2)]
    [InlineData("Ysmere", 3)]
    [InlineData("", 3)]
    public void TheRateChoosesTheCircleColour(string rate, int colour) => Assert.Equal(colour, ServantObj.converRateToColorIndex(rate));

    [Fact]
    public void APictureSetsTheQuadsProportionsAndTheCircleTakesTheColoursPictures()
    {
        using var world = new MapWorld();
        world.Open();
        var marker = world.WaitForShownMarker();

        marker.onServantTexture(new Texture(new Bitmap(256, 512)));
        Assert.Equal(new Vector3(0.75f, 1.5f, 1), marker.m_ServantRenderer!.Transform.LocalScale);

        var colour = marker.m_ParticleColor!;
        colour.switchToColor(1);
        Assert.Same(colour.MCSilver, colour.MagicCircle!.GetComponent<MeshRenderer>()!.Material!.GetTexture("_texture"));
        Assert.Same(colour.MCSilver_Circle, colour.circle!.GetComponent<MeshRenderer>()!.Material!.MainTexture);
        Assert.Same(colour.MCSilver_tubu, colour.tubu!.GetComponent<ParticleSystem>()!.Material!.MainTexture);
        Assert.NotNull(colour.MCSilver);
        colour.switchToColor(7);
        Assert.Equal(1, colour.m_ColorIndex);
    }

    [Fact]
    public void AMarkerWithoutAPictureStaysAndNeverVanishes()
    {
        using var world = new MapWorld();
        world.Open();
        var marker = world.WaitForShownMarker();
        var bare = world.Engine.Instantiate(world.Spawner.m_ServantPrefab!, world.Spawner.Transform).GetComponent<ServantObj>()!;
        bare.GameObject.SetActive(true);
        bare.show(9999, 10, null, false);

        world.StepSeconds(8);
        Assert.False(bare.IsDestroyed);
        Assert.False(bare.IsHide);
        Assert.True(marker.IsDestroyed);
        // Nothing of it shows or can be tapped: no sparks over an empty place.
        Assert.All(bare.m_ShownWithPicture, part => Assert.False(part.ActiveSelf));
        Assert.Equal(Vector3.Zero, bare.Transform.Find("Hop")!.LocalScale);
    }

    [Fact]
    public void AMarkerTakesTapsOnlyOnceItsPictureIsThereAndATappedOneStaysInFullViewUntilTheCapture()
    {
        using var world = new MapWorld();
        world.Open();
        world.Loading.StepUntil(() => world.Markers.Count > 0);
        var marker = world.Markers[0];
        if (marker.m_ServantTexture is null)
        {
            world.TapMarker(marker);
            world.Step();
            Assert.False(marker.IsGet);
        }
        world.Loading.StepUntil(() => marker.m_ServantTexture is not null);
        Assert.All(marker.m_ShownWithPicture, part => Assert.True(part.ActiveSelf));
        world.StepSeconds(1);

        world.TapMarker(marker);
        var hop = marker.Transform.Find("Hop")!;
        var smallest = Vector3.One;
        while (world.World.ActiveScene == SceneName.MAP)
        {
            world.Step();
            if (!marker.IsDestroyed)
                smallest = Vector3.Min(smallest, hop.LocalScale);
        }
        Assert.True(marker.IsGet);
        Assert.Equal(Vector3.One, smallest);
    }

    [Fact]
    public void AMarkerTappedJustBeforeItsTimeStaysTheAvatarStopsAndTheZoomOpensTheCapture()
    {
        using var world = new MapWorld();
        world.Open();
        world.Avatar.move();
        var marker = world.WaitForShownMarker();
        world.StepSeconds(3.9f);
        Assert.False(marker.IsHide);
        Assert.True(world.Avatar.IsMoving());

        world.TapMarker(marker);
        world.Step();

        Assert.True(marker.IsGet);
        Assert.False(world.Avatar.IsMoving());
        Assert.Equal(marker.Id, CommonData.s_ServantIdTaking);
        Assert.True(world.Scene.m_LockObj!.ActiveSelf);
        Assert.Equal(0.1f, world.Zoom.camera2!.NearClipPlane);
        world.StepSeconds(0.4f);
        Assert.False(world.Zoom.camera1!.Enabled);
        Assert.True(world.Zoom.camera2.Enabled);
        world.StepSeconds(0.65f);
        var lift = marker.Transform.Position + CameraZoomCnt.TARGET_LIFT;
        Assert.True(Vector3.Distance(lift, world.Zoom.camera2_Root!.Position) < 1e-3f);
        Assert.False(marker.IsHide);
        Assert.False(marker.IsDestroyed);
        world.Loading.WaitForScene(SceneName.BATTLE);
    }

    [Fact]
    public void APressThroughTheInterfaceOrUnderThePointerPopupTakesNothing()
    {
        using var world = new MapWorld();
        world.Open();
        world.Avatar.move();
        var marker = world.WaitForShownMarker();
        var pointer = world.Engine.Scenes.FindObjectOfType<PointerManager>()!;
        var popup = world.Engine.CreateObject("Popup");
        pointer.m_Popup = popup;
        world.Step();

        world.TapMarker(marker);
        world.Step();
        Assert.False(marker.IsGet);
        Assert.True(world.Avatar.IsMoving());

        popup.SetActive(false);
        world.Step();
        world.Scene.setLockUI(true);
        world.TapMarker(marker);
        world.Step();
        Assert.False(marker.IsGet);
        Assert.True(world.Avatar.IsMoving());
        Assert.Equal(-1, CommonData.s_ServantIdTaking);
    }
}
