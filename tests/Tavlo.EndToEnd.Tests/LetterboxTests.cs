using System.Numerics;
using Tavlo.Engine.Raylib;

namespace Tavlo.EndToEnd.Tests;

public sealed class LetterboxTests
{
    private static readonly Vector2 Reference = new(1080, 1920);

    [Theory]
    [InlineData(540, 960, 0.5f, 0f, 0f)]
    [InlineData(600, 600, 0.3125f, 131.25f, 0f)]
    [InlineData(1080, 4000, 1f, 0f, 1040f)]
    public void TheReferenceScreenIsScaledToFitAndCentred(int width, int height, float scale, float x, float y)
    {
        var box = Letterbox.Fit(width, height, Reference);

        Assert.Equal(scale, box.Scale, 5);
        Assert.Equal(new Vector2(x, y), box.Offset);
        var back = box.ToReference(box.ToWindow(new Vector2(333, 1777)));
        Assert.Equal(333, back.X, 3);
        Assert.Equal(1777, back.Y, 3);
    }

    [Fact]
    public void PointsOnTheBarsFallOutsideTheReferenceScreen()
    {
        var box = Letterbox.Fit(600, 600, Reference);

        Assert.True(box.ToReference(new Vector2(20, 300)).X < 0);
        Assert.True(box.ToReference(new Vector2(590, 300)).X > Reference.X);
    }

    [Fact]
    public void ClipRectanglesCoverWholePixelsAndStayOnTheScreen()
    {
        var box = Letterbox.Fit(540, 960, Reference);

        Assert.Equal((50, 25, 51, 26), box.ToWindowPixels(new(101, 51, 100, 50)));
        Assert.Equal((0, 0, 540, 960), box.ToWindowPixels(new(-500, -500, 5000, 5000)));
        Assert.Equal(0, box.ToWindowPixels(new(2000, 0, 10, 10)).Width);
    }

    [Fact]
    public void AMinimisedWindowHasNoScaleAndMapsNothing()
    {
        var box = Letterbox.Fit(0, 0, Reference);

        Assert.Equal(0f, box.Scale);
        Assert.Equal(Vector2.Zero, box.ToReference(new Vector2(10, 10)));
    }
}
