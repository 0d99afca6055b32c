/*
 * Checks PictureCache, which keeps decoded pictures up to a byte budget and drops the one unused
 * for longest when a new one goes over it. The tests write real PNG files to a temporary folder,
 * load them by path and compare object identity: the same Sprite means it was still held, while
 * heldBytes shows how much the cache counts.
 */
using Tavlo.Engine.Graphics;

namespace Tavlo.Game.Tests;

[Collection(GameStaticsCollection.Name)]
public sealed class PictureCacheTests : IDisposable
{
    /// <summary>
    /// The cache counts decoded size, four bytes a pixel: 64 * 64 * 4 = 16,384, however small the
    /// PNG file is.
    /// </summary>
    private const long PictureBytes = 64 * 64 * 4;

    private readonly string _folder = Directory.CreateTempSubdirectory("tavlo-sprites-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string picture(string name)
    {
        string path = Path.Combine(_folder, name + ".png");
        File.WriteAllBytes(path, new Bitmap(64, 64).EncodePng());
        return path;
    }

    [Fact]
    public void PicturesOverTheBudgetLeaveOldestFirstAndAreDecodedAgainWhenAskedFor()
    {
        using var world = new GameWorld();
        PictureCache.s_BudgetBytes = 2 * PictureBytes;
        string a = picture("a"), b = picture("b"), c = picture("c");
        Sprite? load(string path) => PictureCache.load(path);

        var first = load(a);
        load(b);
        // This load also marks a as recently used. That leaves b as the oldest, so loading c
        // pushes out b although a was loaded first.
        Assert.Same(first, load(a));
        load(c);

        Assert.Equal(2 * PictureBytes, PictureCache.heldBytes);
        Assert.Same(first, load(a));
        var again = load(b);
        Assert.NotNull(again);
        // Bringing b back had to push out another picture, so the total stays at two.
        Assert.Equal(2 * PictureBytes, PictureCache.heldBytes);
    }

    [Fact]
    public void APreloadedPictureIsWhatTheSceneGetsAndAMissingOrBrokenOneIsStillReportedByTheScene()
    {
        using var world = new GameWorld();
        string good = picture("good");
        File.WriteAllBytes(Path.Combine(_folder, "broken.png"), [1, 2, 3]);
        PictureCache.preload(_folder, "good.png");
        PictureCache.preload(_folder, "broken.png");
        PictureCache.preload(_folder, "missing.png");

        var sprite = PictureCache.load(good);
        Assert.NotNull(sprite);
        Assert.Same(sprite, PictureCache.load(good));
        // Only the good picture counts; the failed preloads take no room.
        Assert.Equal(PictureBytes, PictureCache.heldBytes);
        Assert.Null(PictureCache.load(Path.Combine(_folder, "broken.png")));
        Assert.Null(PictureCache.load(Path.Combine(_folder, "missing.png")));
        var warnings = world.Log.Entries.Select(e => e.Message).ToList();
        Assert.Contains(warnings, m => m.StartsWith("Picture does not decode: ", StringComparison.Ordinal) && m.EndsWith("broken.png", StringComparison.Ordinal));
        Assert.Contains(warnings, m => m.StartsWith("Picture not found: ", StringComparison.Ordinal) && m.EndsWith("missing.png", StringComparison.Ordinal));
    }
}
