/*
 * Pins the shape of the easing curves that tweens use. For each listed curve the theory calls
 * Easing.Evaluate at the two ends, in the middle and outside the range from 0 to 1.
 */
using Tavlo.Engine.Tweens;

namespace Tavlo.Engine.Tests.Tweens;

public sealed class EasingTests
{
    // Midpoints from the closed forms of the curves.
    [Theory]
    [InlineData(Ease.Linear, 0.5)]
    [InlineData(Ease.InQuad, 0.25)]
    [InlineData(Ease.OutQuad, 0.75)]
    [InlineData(Ease.InOutQuad, 0.5)]
    [InlineData(Ease.InCubic, 0.125)]
    [InlineData(Ease.OutCubic, 0.875)]
    [InlineData(Ease.InOutCubic, 0.5)]
    [InlineData(Ease.InQuart, 0.0625)]
    [InlineData(Ease.OutQuart, 0.9375)]
    [InlineData(Ease.InOutQuart, 0.5)]
    [InlineData(Ease.InSine, 0.2928932)]
    [InlineData(Ease.OutSine, 0.7071068)]
    [InlineData(Ease.InOutSine, 0.5)]
    [InlineData(Ease.InExpo, 0.03125)]
    [InlineData(Ease.OutExpo, 0.96875)]
    [InlineData(Ease.InOutExpo, 0.5)]
    [InlineData(Ease.OutBack, 1.0876975)]
    [InlineData(Ease.OutElastic, 1.015625)]
    [InlineData(Ease.OutBounce, 0.765625)]
    public void EveryEaseStartsAtZeroPassesItsMidpointAndEndsAtOne(Ease ease, double middle)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        Assert.Equal(middle, Easing.Evaluate(ease, 0.5f), 5);
        // Input outside 0 to 1 is held at the ends. Output isn't clamped in between: OutBack gives
        // about 1.0877 at 0.5.
        Assert.Equal(0f, Easing.Evaluate(ease, -0.2f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1.7f));
    }
}
