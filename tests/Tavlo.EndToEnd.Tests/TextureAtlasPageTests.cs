using Tavlo.Engine.Raylib;

namespace Tavlo.EndToEnd.Tests;

public sealed class TextureAtlasPageTests
{
    private const int Border = TextureAtlasPage.Border;

    private static (int X, int Y, int Width, int Height) Place(TextureAtlasPage page, int width, int height)
    {
        Assert.True(page.TryPlace(width, height, out var slot), $"no room for {width}x{height}");
        return slot;
    }

    private static bool Overlaps((int X, int Y, int Width, int Height) a, (int X, int Y, int Width, int Height) b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    [Fact]
    public void SlotsCarryTheBorderStayOnThePageAndNeverTouchTheWhiteCornerOrEachOther()
    {
        var page = new TextureAtlasPage(64);
        var corner = (X: 0, Y: 0, Width: TextureAtlasPage.CornerSize, Height: TextureAtlasPage.CornerSize);
        var slots = new List<(int X, int Y, int Width, int Height)>();
        foreach (var (w, h) in new[] { (10, 4), (20, 9), (1, 1), (30, 30), (12, 2), (5, 17) })
        {
            var slot = Place(page, w, h);
            Assert.Equal((w + Border * 2, h + Border * 2), (slot.Width, slot.Height));
            Assert.InRange(slot.X, 0, page.Size - slot.Width);
            Assert.InRange(slot.Y, 0, page.Size - slot.Height);
            Assert.False(Overlaps(slot, corner), $"{slot} covers the white corner");
            Assert.DoesNotContain(slots, other => Overlaps(other, slot));
            slots.Add(slot);
        }
        Assert.Equal(slots.Count, page.LiveCount);
    }

    [Fact]
    public void AFreedSlotGoesToTheNextPictureThatFitsInItAndWhatThatLeavesOfItToTheNextOnes()
    {
        var page = new TextureAtlasPage(64);
        Place(page, 8, 8);
        var freed = Place(page, 20, 12);
        Place(page, 8, 8);
        page.Free(freed);

        var bigger = Place(page, 21, 6);
        Assert.False(Overlaps(bigger, freed));
        // A small picture takes the freed slot's corner, and two more fit in what it left.
        var small = Place(page, 6, 4);
        Assert.Equal((freed.X, freed.Y), (small.X, small.Y));
        var beside = Place(page, 10, 10);
        var below = Place(page, 6, 4);
        foreach (var slot in new[] { beside, below })
        {
            Assert.True(slot.X >= freed.X && slot.Y >= freed.Y && slot.X + slot.Width <= freed.X + freed.Width && slot.Y + slot.Height <= freed.Y + freed.Height,
                $"{slot} is not in the freed {freed}");
        }
        Assert.DoesNotContain(new[] { small, beside, below }, a => new[] { small, beside, below }.Count(b => Overlaps(a, b)) > 1);
        Assert.Equal(6, page.LiveCount);
    }

    [Fact]
    public void ThePageStartsOverOnceNothingLivesOnIt()
    {
        var page = new TextureAtlasPage(32);
        var first = Place(page, 6, 6);
        var slots = new List<(int X, int Y, int Width, int Height)> { first, Place(page, 6, 6), Place(page, 14, 14), Place(page, 14, 14) };
        Assert.False(page.TryPlace(14, 14, out _));

        foreach (var slot in slots)
            page.Free(slot);
        Assert.Equal(0, page.LiveCount);

        // Back at the corner, with the old free slots forgotten rather than handed out again.
        Assert.Equal(first, Place(page, 6, 6));
        var next = Place(page, 14, 14);
        Assert.Equal((first.X + first.Width, first.Y), (next.X, next.Y));
    }

    [Fact]
    public void AFullPageRefusesAndKeepsWhatItHolds()
    {
        var page = new TextureAtlasPage(16);
        var placed = new List<(int X, int Y, int Width, int Height)>();
        while (page.TryPlace(4, 4, out var slot))
            placed.Add(slot);

        Assert.Equal(4, placed.Count);
        Assert.Equal(placed.Count, page.LiveCount);
        Assert.False(page.TryPlace(4, 4, out _));
        Assert.Equal(placed.Count, page.LiveCount);

        page.Free(placed[1]);
        Assert.Equal(placed[1], Place(page, 4, 4));
    }

    [Theory]
    [InlineData(512, 512, 1024, true)]
    [InlineData(513, 10, 1024, false)]
    [InlineData(10, 513, 1024, false)]
    public void OnlyPicturesUpToHalfThePageGoOnIt(int width, int height, int pageSize, bool fits) =>
        Assert.Equal(fits, TextureAtlasPage.Fits(width, height, pageSize));
}
