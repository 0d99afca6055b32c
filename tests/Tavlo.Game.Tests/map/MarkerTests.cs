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
}
