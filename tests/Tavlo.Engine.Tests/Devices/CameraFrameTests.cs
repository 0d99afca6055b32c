using StbImageWriteSharp;
using Tavlo.Engine.Devices;
using Tavlo.Engine.Graphics;

namespace Tavlo.Engine.Tests.Devices;

public sealed class CameraFrameTests
{
    /// <summary>A picture with detail in every channel, so wrong tables cannot decode to it by chance.</summary>
    private static Bitmap Scene(int width, int height)
    {
        var picture = new Bitmap(width, height);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                picture.SetPixel(x, y, Color.FromBytes((byte)(x * 255 / width), (byte)(y * 255 / height), (byte)((x ^ y) * 8), 255));
        return picture;
    }

    /// <summary>The JPEG as such a webcam sends it: every Huffman table segment cut out, the rest as it was.</summary>
    private static byte[] WithoutHuffmanTables(byte[] jpeg)
    {
        var kept = new List<byte>(jpeg[..2]);
        int at = 2;
        while (jpeg[at + 1] != 0xDA)
        {
            int length = (jpeg[at + 2] << 8) | jpeg[at + 3];
            if (jpeg[at + 1] != 0xC4)
                kept.AddRange(jpeg[at..(at + 2 + length)]);
            at += 2 + length;
        }
        kept.AddRange(jpeg[at..]);
        Assert.True(kept.Count < jpeg.Length, "the JPEG had no Huffman tables to cut");
        return kept.ToArray();
    }

    private static byte[] Bmp(Bitmap picture)
    {
        using var stream = new MemoryStream();
        new ImageWriter().WriteBmp(picture.Pixels, picture.Width, picture.Height, ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }

    [Fact]
    public void AJpegWithoutHuffmanTablesDecodesToThePictureTheStandardTablesMake()
    {
        // The encoder writes the standard tables, as a webcam's implied ones are.
        byte[] jpeg = Scene(96, 64).EncodeJpeg();
        byte[] stripped = WithoutHuffmanTables(jpeg);
        var expected = Bitmap.Decode(jpeg);

        // Given as it stands, the frame decodes to flat grey.
        var grey = Bitmap.Decode(stripped);
        Assert.All(new[] { (0, 0), (48, 32), (95, 63) }, p => Assert.Equal(grey.GetPixel(0, 0), grey.GetPixel(p.Item1, p.Item2)));

        var decoder = new CameraFrameDecoder();
        var slot = new CameraFrameSlot();
        Assert.Equal(expected.Pixels, decoder.Decode(stripped, slot)!.Pixels);
        Assert.Equal(expected.Pixels, decoder.Decode(jpeg, slot)!.Pixels);
        Assert.Equal(-1, StandardHuffmanTables.MissingTablesAt(jpeg));
    }

    [Fact]
    public void AnUncompressedFrameDecodesToItsPixels()
    {
        var picture = Scene(40, 30);

        var frame = new CameraFrameDecoder().Decode(Bmp(picture), new CameraFrameSlot());

        Assert.Equal(picture.Pixels, frame!.Pixels);
    }

    [Theory]
    [InlineData("empty", new byte[0])]
    [InlineData("not a picture", new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 })]
    [InlineData("a JPEG cut after its start", new byte[] { 0xFF, 0xD8, 0xFF, 0xDB, 0x00, 0x43, 0x00 })]
    [InlineData("a scan with no frame header", new byte[] { 0xFF, 0xD8, 0xFF, 0xDA, 0x00, 0x08, 0x01, 0x01, 0x00, 0x00, 0x3F, 0x00, 0xFF, 0xD9 })]
    public void AFrameThatCannotBeDecodedIsRefusedWithAReason(string _, byte[] frame)
    {
        var decoder = new CameraFrameDecoder();

        Assert.Null(decoder.Decode(frame, new CameraFrameSlot()));
        Assert.False(string.IsNullOrEmpty(decoder.LastError));
    }

    [Fact]
    public void SteadyFramesAreDecodedIntoRecycledPicturesWithoutPictureSizedGarbage()
    {
        byte[] jpeg = WithoutHuffmanTables(Scene(1280, 720).EncodeJpeg(70));
        var decoder = new CameraFrameDecoder();
        var slot = new CameraFrameSlot();
        void frame()
        {
            slot.Publish(decoder.Decode(jpeg, slot)!);
            Assert.True(slot.TryTake(out var taken));
            slot.Recycle(taken!);
        }
        for (int i = 0; i < 3; i++)
            frame();
        int made = slot.Allocated;

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
            frame();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(made, slot.Allocated);
        Assert.True(allocated < 1280 * 720 * 4, $"10 frames allocated {allocated} bytes, a frame's pixels or more");
    }

    [Fact]
    public void TheNewestFrameWinsAndTheFramesItDroppedAreFilledAgain()
    {
        var slot = new CameraFrameSlot();
        var first = slot.Rent(8, 8);
        var second = slot.Rent(8, 8);
        var third = slot.Rent(8, 8);
        slot.Publish(first);
        slot.Publish(second);
        slot.Publish(third);

        Assert.True(slot.TryTake(out var taken));
        Assert.Same(third, taken);
        Assert.False(slot.TryTake(out _));
        var reused = new[] { slot.Rent(8, 8), slot.Rent(8, 8) };
        Assert.Equal(new HashSet<Bitmap> { first, second }, reused.ToHashSet());
        Assert.Equal(3, slot.Allocated);

        // A frame of another size is not handed out for this one.
        slot.Recycle(third);
        Assert.NotSame(third, slot.Rent(16, 8));
    }

    [Theory]
    [InlineData("the largest smooth mode, not the asked-for 720p", "640x480@30 1280x720@30 1920x1080@30", "1920x1080@30")]
    [InlineData("a large mode too slow to move is left", "1280x720@30 1920x1080@5", "1280x720@30")]
    [InlineData("of equal sizes the faster", "1920x1080@15 1920x1080@30", "1920x1080@30")]
    [InlineData("rows the screen cannot show are not decoded", "1920x1080@30 3840x2160@30", "1920x1080@30")]
    [InlineData("only slow modes: the largest of them", "640x480@5 1280x720@5", "1280x720@5")]
    [InlineData("only huge modes: the smallest of them", "4096x2160@30 3840x2160@30", "3840x2160@30")]
    public void ACameraIsOpenedInItsLargestUsefulMode(string _, string offered, string expected)
    {
        static CameraMode parse(string mode)
        {
            var parts = mode.Split('x', '@').Select(int.Parse).ToArray();
            return new CameraMode(parts[0], parts[1], parts[2]);
        }
        var modes = offered.Split(' ').Select(parse).ToList();

        Assert.Equal(parse(expected), modes[CameraMode.ChooseLargest(modes)]);
        Assert.Equal(-1, CameraMode.ChooseLargest([]));
    }
}
