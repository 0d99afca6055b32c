using System.Numerics;
using Tavlo.Engine.Graphics;

namespace Tavlo.Engine.Tests.Graphics;

public sealed class GraphicsTests
{
    [Theory]
    [InlineData("#FF8000", 255, 128, 0, 255)]
    [InlineData("ff800080", 255, 128, 0, 128)]
    [InlineData(" #0f0 ", 0, 255, 0, 255)]
    public void HexColoursParse(string text, int r, int g, int b, int a)
    {
        var c = Color.ParseHex(text);
        Assert.Equal((r, g, b, a), (c.R8, c.G8, c.B8, c.A8));
        Assert.Equal(c, Color.ParseHex(c.ToHex()));
    }

    [Theory]
    [InlineData("")]
    [InlineData("#12345")]
    [InlineData("#GG0000")]
    [InlineData(null)]
    public void BadHexColoursAreRejected(string? text)
    {
        Assert.False(Color.TryParseHex(text, out _));
        Assert.Throws<FormatException>(() => Color.ParseHex(text!));
    }

    [Fact]
    public void ColoursLerpAndClampTheFactor()
    {
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1), Color.Lerp(Color.Black, Color.White, 0.5f));
        Assert.Equal(Color.White, Color.Lerp(Color.Black, Color.White, 3f));
        Assert.Equal(0.25f, Color.Red.WithAlpha(0.25f).A);
    }

    [Fact]
    public void ImagesRoundTripThroughPngAndCropFlipAndCopy()
    {
        var image = new Bitmap(3, 2);
        image.SetPixel(0, 0, Color.Red);
        image.SetPixel(2, 1, Color.Blue.WithAlpha(128 / 255f));

        var decoded = Bitmap.Decode(image.EncodePng());
        Assert.Equal(image.Pixels, decoded.Pixels);

        var crop = image.Crop(1, 1, 2, 1);
        Assert.Equal(image.GetPixel(2, 1), crop.GetPixel(1, 0));

        decoded.FlipVertical();
        Assert.Equal(Color.Red, decoded.GetPixel(0, 1));
        Assert.Equal(image.GetPixel(2, 1), decoded.GetPixel(2, 0));

        Assert.Throws<ArgumentOutOfRangeException>(() => image.GetPixel(3, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => Bitmap.CopyRect(image, 2, 0, 2, 1, crop, 0, 0));
        Assert.Throws<InvalidDataException>(() => Bitmap.Decode([1, 2, 3, 4]));
        Assert.False(Bitmap.TryDecode([], out _));
    }

    [Fact]
    public void DrawListsBatchByTextureAndClipInOrder()
    {
        var list = new DrawList();
        var a = new Texture(new Bitmap(4, 4));
        var b = new Texture(new Bitmap(4, 4));
        list.AddRect(a, new RectF(0, 0, 10, 10), RectF.Unit, Color.White);
        list.AddRect(a, new RectF(10, 0, 10, 10), RectF.Unit, Color.White);
        list.AddRect(b, new RectF(20, 0, 10, 10), RectF.Unit, Color.White);
        list.PushClip(new RectF(0, 0, 100, 100));
        list.PushClip(new RectF(50, 50, 100, 100));
        list.AddRect(b, new RectF(60, 60, 10, 10), RectF.Unit, Color.White);
        list.PopClip();
        list.AddRect(b, new RectF(0, 0, 10, 10), RectF.Unit, Color.White);
        list.PopClip();
        list.AddRect(b, new RectF(0, 0, 10, 10), RectF.Unit, Color.White);

        var summary = list.Commands.Select(c => (c.Texture == a ? "a" : "b", c.Clip, c.QuadCount)).ToList();
        Assert.Equal([
            ("a", null, 2),
            ("b", null, 1),
            ("b", new RectF(50, 50, 50, 50), 1),
            ("b", new RectF(0, 0, 100, 100), 1),
            ("b", null, 1),
        ], summary);
        Assert.Throws<InvalidOperationException>(list.PopClip);

        b.Release();
        int quads = list.QuadCount;
        list.AddRect(b, new RectF(0, 0, 10, 10), RectF.Unit, Color.White);
        Assert.Equal(quads, list.QuadCount);
    }

    [Fact]
    public void TexturesCountTheirChangesAndTellDevicesWhenReleased()
    {
        var texture = new Texture(new Bitmap(2, 2), "face");
        var released = new List<Texture>();
        texture.Released += released.Add;
        texture.Apply();
        texture.Apply();
        Assert.Equal(2, texture.Version);

        texture.Release();
        texture.Release();
        Assert.Equal([texture], released);
        Assert.Null(texture.Image);
        Assert.Throws<ObjectDisposedException>(texture.Apply);
    }

    [Fact]
    public void AnEncodedTextureDropsOnlyPixelsItCanDecodeAgain()
    {
        var image = new Bitmap(3, 2);
        image.SetPixel(1, 1, Color.FromBytes(10, 20, 30, 255));
        byte[] png = image.EncodePng();
        var texture = Texture.FromEncoded(png, "face");
        Assert.Equal((3, 2), (texture.Width, texture.Height));
        Assert.False(texture.HasPixels);
        Assert.NotNull(texture.Image);
        Assert.True(texture.HasPixels);

        Assert.True(texture.DropPixels());
        Assert.False(texture.HasPixels);
        Assert.Equal((3, 2), (texture.Width, texture.Height));
        Assert.Equal(Color.FromBytes(10, 20, 30, 255), texture.Image!.GetPixel(1, 1));
        Assert.True(texture.HasPixels);

        // Changed pixels exist nowhere else, nor do those of a texture made from a bitmap.
        texture.Image.SetPixel(0, 0, Color.White);
        texture.Apply();
        Assert.False(texture.DropPixels());
        Assert.Equal(Color.White, texture.Image.GetPixel(0, 0));
        Assert.False(new Texture(new Bitmap(2, 2)).DropPixels());

        texture.Release();
        Assert.Null(texture.Image);
        Assert.Throws<InvalidDataException>(() => Texture.FromEncoded([1, 2, 3]));
        // A header that reads but a body that does not decode: a texture that draws nothing.
        var cut = Texture.FromEncoded(png[..^12]);
        Assert.Equal((3, 2), (cut.Width, cut.Height));
        Assert.Null(cut.Image);
    }

    [Fact]
    public void ALeaseHandsOverThePixelsForOneUploadWithoutKeepingThem()
    {
        var image = new Bitmap(3, 2);
        image.SetPixel(2, 1, Color.FromBytes(10, 20, 30, 40));
        byte[] png = image.EncodePng();
        var texture = Texture.FromEncoded(png, "face");
        using (var lease = texture.LeasePixels())
        {
            Assert.Equal((3, 2), (lease.Width, lease.Height));
            Assert.Equal(image.Pixels, lease.Pixels.ToArray());
        }
        Assert.False(texture.HasPixels);

        // Pixels in memory (changed ones included) are lent as they are.
        texture.Image!.SetPixel(0, 0, Color.White);
        texture.Apply();
        using (var lease = texture.LeasePixels())
            Assert.Equal(texture.Image.Pixels, lease.Pixels.ToArray());

        var cut = Texture.FromEncoded(png[..^12]);
        using (var lease = cut.LeasePixels())
            Assert.True(lease.IsEmpty);
        texture.Release();
        using (var lease = texture.LeasePixels())
            Assert.True(lease.IsEmpty);
    }

    [Fact]
    public void AClearedDrawListLetsGoOfWhatItsPooledPassesDrew()
    {
        var list = new DrawList();
        var texture = new Texture(new Bitmap(2, 2), "ground");
        var pass = list.BeginCameraPass("world");
        var quads = list.RentQuadList();
        quads.AddRect(texture, new RectF(0, 0, 1, 1), new RectF(0, 0, 1, 1), Color.White);
        pass.Draws.Add(new MeshDraw(Matrix4x4.Identity, null, quads, texture, Color.White, false, MeshDraw.IdentityUv));

        // A frame without 3D: the pass and its quads are pooled, not drawn, and must not keep the picture alive.
        list.Clear();
        Assert.Empty(pass.Draws);
        Assert.Empty(quads.Commands);
    }

    [Fact]
    public void TheHeadlessDeviceRendersIntoTargetsAndCapturesTheScreen()
    {
        var device = new NullGraphicsDevice(new Vector2(40, 20));
        var list = new DrawList { ClearColor = Color.Blue };
        var picture = new Bitmap(2, 1);
        picture.SetPixel(0, 0, Color.Red);
        picture.SetPixel(1, 0, Color.Green);
        list.AddRect(new Texture(picture) { FilterMode = FilterMode.Point }, new RectF(0, 0, 20, 10), RectF.Unit, Color.White);
        list.AddRect(null, new RectF(30, 10, 10, 10), RectF.Unit, Color.White.WithAlpha(0.5f));

        device.Present(list);
        var screen = device.CaptureScreen();
        Assert.Equal((40, 20), (screen.Width, screen.Height));
        Assert.Equal(Color.Red, screen.GetPixel(5, 5));
        Assert.Equal(Color.Green, screen.GetPixel(15, 5));
        Assert.Equal(Color.Blue, screen.GetPixel(5, 15));
        Assert.Equal(new Color(0.5f, 0.5f, 1f).ToHex(), screen.GetPixel(35, 15).ToHex());

        var target = new RenderTexture(8, 8);
        device.Render(list, target);
        Assert.Equal(Color.Red, device.ReadPixels(target).GetPixel(1, 1));
        target.Release();
        Assert.Equal(Color.Clear, device.ReadPixels(target).GetPixel(1, 1));
    }
}
