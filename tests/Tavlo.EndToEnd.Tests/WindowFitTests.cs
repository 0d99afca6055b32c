/*
 * Checks how a window is shrunk to a screen: 1080×1920 on 1280×1024 scales by 1024 / 1920 to
 * 576×1024, while a 0×0 screen leaves the size unchanged.
 */
using Tavlo.Engine.Raylib;

namespace Tavlo.EndToEnd.Tests;

public sealed class WindowFitTests
{
    [Theory]
    [InlineData(540, 960, 1280, 1024, 540, 960)]
    [InlineData(1080, 1920, 1280, 1024, 576, 1024)]
    [InlineData(3000, 1000, 1280, 1024, 1280, 426)]
    [InlineData(1080, 1920, 0, 0, 1080, 1920)]
    public void AWindowLargerThanTheScreenShrinksKeepingItsShape(int width, int height, int screenWidth, int screenHeight, int fittedWidth, int fittedHeight)
        => Assert.Equal((fittedWidth, fittedHeight), WindowFit.Fit(width, height, screenWidth, screenHeight));
}
