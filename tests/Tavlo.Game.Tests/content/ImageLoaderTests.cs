using Tavlo.Engine.Graphics;
using Tavlo.Engine.Logging;

namespace Tavlo.Game.Tests;

[Collection(GameStaticsCollection.Name)]
public sealed class ImageLoaderTests : IDisposable
{
    private readonly GameSandbox _sandbox = new();

    public void Dispose() => _sandbox.Dispose();

    [Theory]
    [InlineData("photo.png")]
    [InlineData("photo.jpg")]
    public void TextureTakesTheImagesOwnSize(string name)
    {
        var image = new Bitmap(1024, 768);
        image.Fill(Color.Blue);
        string path = _sandbox.PersistentPath(name);
        File.WriteAllBytes(path, name.EndsWith(".png", StringComparison.Ordinal) ? image.EncodePng() : image.EncodeJpeg());

        var texture = ImageLoader.getInstance()!.loadImageFromLocalPath(path)!;

        Assert.Equal((1024, 768), (texture.Width, texture.Height));
    }

    [Fact]
    public void MissingFileGivesNothingQuietly()
    {
        Assert.Null(ImageLoader.getInstance()!.loadImageFromLocalPath(_sandbox.PersistentPath("none.png")));

        Assert.DoesNotContain(_sandbox.Log.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void FileThatDoesNotDecodeGivesNothingWithAWarning()
    {
        string path = _sandbox.PersistentPath("broken.png");
        File.WriteAllBytes(path, [0x89, 0x50, 0x4E, 0x47, 0, 0, 0]);

        Assert.Null(ImageLoader.getInstance()!.loadImageFromLocalPath(path));

        Assert.True(_sandbox.Log.Contains(LogLevel.Warning, "Load image fail: "));
    }
}
