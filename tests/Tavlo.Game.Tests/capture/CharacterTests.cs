using System.Numerics;

namespace Tavlo.Game.Tests;

[Collection(GameStaticsCollection.Name)]
public sealed class CharacterTests
{
    [Fact]
    public void APictureTwiceAsWideAsHighEndsOneNinetyEightHighAndFourPointOneWide()
    {
        using var capture = new CaptureWorld();
        var character = capture.Character;
        // As the set-up leaves it for a 400 × 200 map picture.
        character.Transform.LocalScale = new Vector3(400, 200, 0.1f);

        character.scaleCharacter(characterAnime.START_SCALE);

        var scale = character.Transform.LocalScale;
        Assert.Equal(4.1f, scale.X, 4);
        Assert.Equal(1.98f, scale.Y, 4);
        Assert.Equal(0.1f, scale.Z, 4);
    }

    [Fact]
    public void TheServantSwaysWithinItsLimitsThreeTimesOrMoreBeforeTwoHopsAndTheShadowFollowsOnlyTheSway()
    {
        using var capture = new CaptureWorld();
        var character = capture.Character;
        var kage = character.kage!;
        float shadowOffset = kage.LocalPosition.X - character.Transform.LocalPosition.X;
        float shadowY = kage.LocalPosition.Y;
        var episodes = new List<(int Flag, int Turns)>();
        bool rising = character.m_yPlus, right = character.m_xPlus;

        for (int frame = 0; frame < 60 * 90; frame++)
        {
            capture.World.Host.Step();
            var p = character.Transform.LocalPosition;
            Assert.InRange(p.X, -characterAnime.SWAY_LIMIT - 0.01f, characterAnime.SWAY_LIMIT + 0.01f);
            Assert.InRange(p.Y, characterAnime.HOP_BOTTOM - 0.02f, characterAnime.HOP_TOP + 0.02f);
            Assert.Equal(shadowOffset, kage.LocalPosition.X - p.X, 4);
            Assert.Equal(shadowY, kage.LocalPosition.Y);
            // A sway counts at each turn to the right, a hop at each landing; the last one also switches the motion.
            bool turned = episodes.Count > 0 && (episodes[^1].Flag == 1 ? !right && character.m_xPlus : !rising && character.m_yPlus);
            if (turned)
                episodes[^1] = (episodes[^1].Flag, episodes[^1].Turns + 1);
            if (episodes.Count == 0 || episodes[^1].Flag != character.moveFLG)
                episodes.Add((character.moveFLG, 0));
            rising = character.m_yPlus;
            right = character.m_xPlus;
        }

        var finished = episodes.Skip(1).SkipLast(1).ToList();
        Assert.Contains(finished, e => e.Flag == 0);
        Assert.All(finished.Where(e => e.Flag == 0), e => Assert.Equal(characterAnime.HOPS, e.Turns));
        Assert.All(finished.Where(e => e.Flag == 1), e => Assert.True(e.Turns > 0 && e.Turns % characterAnime.SWAYS_BEFORE_CHOICE == 0, $"{e.Turns} sways"));
    }

    [Fact]
    public void PausingHoldsTheServantWhereItIsAndResumingGoesOnFromThere()
    {
        using var capture = new CaptureWorld();
        var character = capture.Character;
        capture.World.Host.Step(20);
        character.ShouldPause = true;
        var held = character.Transform.LocalPosition;

        capture.World.Host.Step(30);
        Assert.Equal(held, character.Transform.LocalPosition);
        character.ShouldPause = false;
        capture.World.Host.Step();

        Assert.InRange(Vector3.Distance(held, character.Transform.LocalPosition), 0.007f, 0.02f);
    }

    [Theory]
    [InlineData(typeof(pyokopyoko1), new[] { 4, 4, 4 })]
    [InlineData(typeof(pyokopyoko2), new[] { 2, 2, 2 })]
    [InlineData(typeof(pyokopyoko3), new[] { 2, 1, 2 })]
    public void HopAnimationsBobATenthOfAUnitInTheirSeries(Type kind, int[] series)
    {
        using var world = new GameWorld();
        var go = world.Engine.CreateObject("Marker");
        go.Transform.Position = new Vector3(0, 1, 0);
        var hop = (PyokoHop)go.AddComponent((PyokoHop)Activator.CreateInstance(kind)!);
        var counted = new List<int>();
        int landings = 0;
        bool rising = true;

        for (int frame = 0; frame < 60 * 12 && counted.Count < series.Length; frame++)
        {
            world.Host.Step();
            Assert.InRange(go.Transform.Position.Y, 0.99f, 1.11f);
            if (!rising && hop.m_yPlus)
                landings++;
            rising = hop.m_yPlus;
            if (hop.stopFLG == 1 && landings > 0)
            {
                counted.Add(landings);
                landings = 0;
            }
        }

        Assert.Equal(series, counted);
    }

    [Fact]
    public void AStoppedMarkerSettlesAtItsStartHeight()
    {
        using var world = new GameWorld();
        var go = world.Engine.CreateObject("Marker");
        var hop = go.AddComponent(new pyokopyoko1());
        world.Host.Step(10);
        Assert.True(go.Transform.Position.Y > 0);

        hop.stopAnimation();
        world.Host.StepSeconds(2f);

        Assert.Equal(0f, go.Transform.Position.Y);
    }
}
