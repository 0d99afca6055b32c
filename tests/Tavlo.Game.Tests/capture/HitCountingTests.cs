using System.Numerics;
using Tavlo.Engine.Logging;

namespace Tavlo.Game.Tests;

[Collection(GameStaticsCollection.Name)]
public sealed class HitCountingTests
{
    [Theory]
    [InlineData(1, 20, 0)]
    [InlineData(6, 20, 0)]
    [InlineData(7, 20, 1)]
    [InlineData(20, 20, 14)]
    [InlineData(21, 20, 15)]
    [InlineData(16, 30, 0)]
    [InlineData(30, 30, 14)]
    [InlineData(27, 40, 1)]
    public void TheHitSoundRisesOverTheLastFourteenHits(int count, int threshold, int index)
        => Assert.Equal(index, stoneAnime.hitSoundIndex(count, threshold));

    [Fact]
    public void AtThresholdTwentyTheCaptureFiresOnceAndALateHitChangesNothingButAsksForSoundFifteen()
    {
        using var capture = new CaptureWorld(threshold: 20);
        int captures = 0;
        capture.Counter.OnGet.AddListener(() => captures++);
        var display = capture.Counter.indicator!.m_Text!;

        for (int i = 0; i < 20; i++)
            capture.HitOnce();
        capture.HitOnce();

        var sounds = capture.HitSoundsPlayed();
        Assert.Equal(20, sounds.Count);
        Assert.All(sounds.Take(6), s => Assert.Equal("se_hit00", s));
        Assert.Equal("se_hit01", sounds[6]);
        Assert.Equal("se_hit14", sounds[19]);
        Assert.Contains(capture.World.Log.Entries, e => e.Level == LogLevel.Warning && e.Message == "SoundCtrl2:playSound, Index out of bound 15");
        Assert.Equal(1, captures);
        Assert.True(capture.Counter.flg);
        Assert.Equal(21, capture.Counter.Count);
        Assert.Equal("20/20", display.Value);
        Assert.False(display.Enabled);
    }

    [Fact]
    public void TheFlashIsHalfSizeUntilHitSixteenOfTwentyAndFullFromSeventeen()
    {
        using var capture = new CaptureWorld(threshold: 20);
        var sizes = new List<float>();
        for (int i = 0; i < 18; i++)
        {
            capture.HitOnce();
            sizes.Add(capture.World.Engine.Scenes.FindObjectOfType<hit>()!.Transform.LocalScale.X);
        }

        Assert.All(sizes.Take(16), s => Assert.Equal(0.5f, s));
        Assert.Equal([1f, 1f], sizes.Skip(16));
        capture.World.Host.StepSeconds(0.2f);
        Assert.Null(capture.World.Engine.Scenes.FindObjectOfType<hit>());
    }

    [Fact]
    public void AStoneThatTouchesOnlyTheGroundDoesNotCountAndIsGoneTwoAndAHalfSecondsAfterTheThrow()
    {
        using var capture = new CaptureWorld(threshold: 20);
        // Turned away from the servant, the stone lands on the ground behind the shooter.
        capture.Thrower.Shooter!.LocalEulerAngles = new Vector3(20, 180, 0);
        capture.Press();
        capture.Release();
        var stone = capture.World.Engine.Scenes.FindObjectOfType<stoneAnime>()!;
        bool touchedGround = false;

        for (float t = 0; t < 2.4f; t += capture.World.Host.TimeStep)
        {
            capture.World.Host.Step();
            touchedGround |= stone.Transform.Position.Y < 0.2f;
        }
        Assert.False(stone.IsDestroyed);
        capture.World.Host.StepSeconds(0.15f);

        Assert.True(touchedGround);
        Assert.True(stone.IsDestroyed);
        Assert.Equal(0, capture.Counter.Count);
        Assert.Empty(capture.HitSoundsPlayed());
    }
}
