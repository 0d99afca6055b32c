using System.IO.Compression;
using Tavlo.ContentBuilder.Drawing;
using Tavlo.ContentBuilder.Movie;
using Tavlo.Engine.Audio;
using Tavlo.Engine.Graphics;
using Tavlo.Engine.Video;

namespace Tavlo.Game.Tests;

/// <summary>The opening movie as the builder writes it: the engine's own clip, the same bytes every time.</summary>
public sealed class MovieOpeningTests
{
    [Fact]
    public void TheMovieIsAFourteenSecondPortraitClipWithSoundWrittenTheSameEveryTime()
    {
        string dir = Directory.CreateTempSubdirectory("tavlo-movie-").FullName;
        try
        {
            string path = Path.Combine(dir, "StreamingAssets", OpeningMovie.FileName);
            OpeningMovie.Write(path);
            byte[] first = File.ReadAllBytes(path);
            OpeningMovie.Write(path);
            Assert.Equal(first, File.ReadAllBytes(path));
            Assert.Equal([path], Directory.GetFiles(dir, "*", SearchOption.AllDirectories));

            using var zip = ZipFile.OpenRead(path);
            var manifest = ClipManifest.Parse(ReadEntry(zip, ClipManifest.EntryName));
            Assert.Equal(new ClipManifest(540, 960, 24, 336), manifest);
            Assert.Equal(14.0, manifest.Length, 6);
            Assert.Equal(manifest.FrameCount + 2, zip.Entries.Count);
            var last = Bitmap.Decode(ReadEntry(zip, ClipManifest.FrameEntry(manifest.FrameCount - 1)));
            Assert.Equal((540, 960), (last.Width, last.Height));
            var sound = AudioClip.FromBytes("opening", ReadEntry(zip, ClipManifest.SoundEntry));
            Assert.Equal(14f, sound.Length, 2);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static byte[] ReadEntry(ZipArchive zip, string name)
    {
        using var stream = zip.GetEntry(name)!.Open();
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }

    [Fact]
    public void FramesMoveAndAreTheSameEveryTime()
    {
        using var frames = new OpeningFrames();
        using var again = new OpeningFrames();
        byte[] night = frames.Render(12);
        byte[] title = frames.Render((int)((OpeningFrames.TitleAt + 3) * MovieFormat.FramesPerSecond));
        Assert.Equal(MovieFormat.Width * MovieFormat.Height * 4, title.Length);
        Assert.Equal(title, again.Render((int)((OpeningFrames.TitleAt + 3) * MovieFormat.FramesPerSecond)));
        Assert.False(night.AsSpan().SequenceEqual(title));
        Assert.True(night.Average(b => (double)b) < title.Average(b => (double)b), "the opening fades in from the dark");
    }

    [Fact]
    public void TheMovieHasTheTitleScreensSubtitleAndFullMoon()
    {
        Assert.Equal(ScenePictures.TitleSubtitle, OpeningFrames.Subtitle);

        using var frames = new OpeningFrames();
        byte[] frame = frames.Render(3 * MovieFormat.FramesPerSecond);
        // The moon's middle (it rises by at most 12 pixels): a crescent leaves it dark, a full moon fills it.
        int x = (int)(MovieFormat.Width * 0.78f);
        for (int y = 150; y <= 162; y++)
        {
            int i = (y * MovieFormat.Width + x) * 4;
            Assert.True(frame[i] > 230 && frame[i + 1] > 220 && frame[i + 2] > 190, $"the moon at ({x}, {y}) is ({frame[i]}, {frame[i + 1]}, {frame[i + 2]})");
        }
    }

    [Fact]
    public void TheSubtitlesBannerLiesWhollyInsideTheFrameSoNeitherOfItsWaveDashesIsCut()
    {
        using var frames = new OpeningFrames();
        byte[] frame = frames.Render((int)((OpeningFrames.TitleAt + 3) * MovieFormat.FramesPerSecond));
        int y = (int)(MovieFormat.Height * 0.36f + 70 - 10);
        var banner = Enumerable.Range(0, MovieFormat.Width).Where(x =>
        {
            int i = (y * MovieFormat.Width + x) * 4;
            return frame[i] > 150 && frame[i + 1] < 110 && frame[i + 2] < 90;
        }).ToList();

        Assert.NotEmpty(banner);
        Assert.True(banner.Min() > 8 && banner.Max() < MovieFormat.Width - 8, $"the banner runs from {banner.Min()} to {banner.Max()} of {MovieFormat.Width}");
    }
}
