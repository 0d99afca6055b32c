using Tavlo.Engine.Graphics;

namespace Tavlo.Game.Tests;

[Collection(GameStaticsCollection.Name)]
public sealed class PictureCacheTests : IDisposable
{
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
        Assert.Same(first, load(a));
        load(c);

        Assert.Equal(2 * PictureBytes, PictureCache.heldBytes);
        Assert.Same(first, load(a));
        var again = load(b);
        Assert.NotNull(again);
        Assert.Equal(2 * PictureBytes, PictureCache.heldBytes);
    }
}
