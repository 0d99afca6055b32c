using System.Numerics;
using Tavlo.Engine.Graphics;

namespace Tavlo.Game.Tests;

public sealed class SharePictureTests
{
    private const string Site = "https://tavlo.example.org/";

    public static TheoryData<string, string?, string> TextCases() => new()
    {
        { "seventy characters are sent whole", new string('あ', 70), new string('あ', 70) + "\n" + Site + "\n#TAVLO #QEX" },
        { "seventy-one are cut to seventy and dotted", new string('あ', 70) + "い", new string('あ', 70) + "...\n" + Site + "\n#TAVLO #QEX" },
        { "no favourite starts with a line break", null, "\n" + Site + "\n#TAVLO #QEX" },
    };

    [Theory]
    [MemberData(nameof(TextCases))]
    public void ShareTextCutsTheDescriptionAtSeventyCharacters(string name, string? description, string expected)
    {
        Assert.NotEmpty(name);
        Assert.Equal(expected, SharePicture.shareText(description, Site));
    }

    [Theory]
    // card x, y, width, height on a 1080 × 1920 screen → scale, read area (bottom-left origin)
    [InlineData("a card scaled to exactly 1024 is read 1024 high, not 1025", 80, 310, 920, 1300, 1024f / 1300, 63, 244, 724, 1024)]
    [InlineData("a card scaled to 900 wide keeps its width", 90, 448, 900, 1024, 1f, 90, 448, 900, 1024)]
    [InlineData("a short card reads one pixel more than its height", 0, 0, 1080, 512, 2f, 0, 2816, 2048, 1024)]
    public void CaptureAreaScalesTheCardTo1024HighFromTheBottomLeft(string name, float x, float y, float w, float h, float scale, int rx, int ry, int rw, int rh)
    {
        Assert.NotEmpty(name);
        var area = SharePicture.captureArea(new RectF(x, y, w, h), new Vector2(1080, 1920));
        Assert.Equal(scale, area.scale, 5);
        Assert.Equal((rx, ry, rw, rh), (area.x, area.y, area.width, area.height));
    }

    [Fact]
    public void CaptureAreaOfACardWithoutAreaIsAFailure()
        => Assert.Throws<InvalidOperationException>(() => SharePicture.captureArea(new RectF(10, 10, 0, 0), new Vector2(1080, 1920)));

    [Fact]
    public void CardNineHundredWideStandsAtX574OnTheBottomEdge()
    {
        // A 1000 × 1100 rendering whose card (900 × 1024) starts 50 px in and 20 px up.
        var rendered = new Bitmap(1000, 1100);
        rendered.Fill(Color.Blue);
        for (int py = 1100 - 20 - 1024; py < 1100 - 20; py++)
            for (int px = 50; px < 950; px++)
                rendered.SetPixel(px, py, Color.Red);

        var picture = SharePicture.placeCard(rendered, 50, 20, 900, 1024);

        Assert.Equal(574, SharePicture.placeX(900));
        Assert.Equal(Color.Red, picture.GetPixel(574, 0));
        Assert.Equal(Color.Red, picture.GetPixel(574 + 899, 1023));
        Assert.Equal(0f, picture.GetPixel(573, 500).A);
        Assert.Equal(0f, picture.GetPixel(574 + 900, 500).A);
    }

    [Fact]
    public void AreaReachingPastTheRenderingLeavesThatPartTransparent()
    {
        var rendered = new Bitmap(100, 100);
        rendered.Fill(Color.Red);

        var picture = SharePicture.placeCard(rendered, 60, 0, 80, 100);

        int left = SharePicture.placeX(80);
        Assert.Equal(Color.Red, picture.GetPixel(left + 39, 1023));
        Assert.Equal(0f, picture.GetPixel(left + 40, 1023).A);
        Assert.Equal(0f, picture.GetPixel(left, 1023 - 100).A);
    }

    [Fact]
    public void EachCameraCoversTheBackgroundByItsOwnAlphaAndTheResultIsOpaque()
    {
        var background = Solid(Color.FromBytes(0, 0, 200, 0));
        var first = new Bitmap(SharePicture.WIDTH, SharePicture.HEIGHT);
        first.SetPixel(1, 0, Color.FromBytes(255, 0, 0, 255));
        first.SetPixel(2, 0, Color.FromBytes(255, 0, 0, 128));
        first.SetPixel(3, 0, Color.FromBytes(255, 0, 0, 255));
        var second = new Bitmap(SharePicture.WIDTH, SharePicture.HEIGHT);
        second.SetPixel(3, 0, Color.FromBytes(0, 255, 0, 255));

        var result = SharePicture.compose(background, [first, second]);

        Assert.Equal(Color.FromBytes(0, 0, 200, 255), result.GetPixel(0, 0));
        Assert.Equal(Color.FromBytes(255, 0, 0, 255), result.GetPixel(1, 0));
        Assert.Equal(Color.FromBytes(128, 0, 100, 255), result.GetPixel(2, 0));
        Assert.Equal(Color.FromBytes(0, 255, 0, 255), result.GetPixel(3, 0));
        Assert.All(Enumerable.Range(0, SharePicture.WIDTH * SharePicture.HEIGHT), j => Assert.Equal(255, result.Pixels[j * 4 + 3]));
    }

    [Theory]
    [InlineData(1024, 1024, 2048, 1024, "background is 1024 × 1024")]
    [InlineData(2048, 1024, 2047, 1024, "camera picture is 2047 × 1024")]
    public void PicturesOfAnotherSizeAreRefused(int backgroundWidth, int backgroundHeight, int layerWidth, int layerHeight, string message)
    {
        var error = Assert.Throws<InvalidDataException>(() => SharePicture.compose(new Bitmap(backgroundWidth, backgroundHeight), [new Bitmap(layerWidth, layerHeight)]));
        Assert.Contains(message, error.Message);
    }

    private static Bitmap Solid(Color color)
    {
        var image = new Bitmap(SharePicture.WIDTH, SharePicture.HEIGHT);
        image.Fill(color);
        return image;
    }
}
