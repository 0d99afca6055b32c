using FFMpegCore;
using Tavlo.ContentBuilder.Drawing;
using Tavlo.ContentBuilder.Movie;

namespace Tavlo.Game.Tests;

/// <summary>The opening movie, encoded for real by the content build when ffmpeg is here.</summary>
[Collection(FreshContentBuildCollection.Name)]
public sealed class MovieOpeningTests(FreshContentBuild build)
{
    internal static bool HasFfmpeg => (Environment.GetEnvironmentVariable("PATH") ?? "")
        .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
        .Any(d => File.Exists(Path.Combine(d, "ffmpeg")) && File.Exists(Path.Combine(d, "ffprobe")));

    [SkippableFact]
    public void TheMovieIsAFourteenSecondPortraitMp4WithSound()
    {
        Skip.IfNot(HasFfmpeg, "ffmpeg and ffprobe are not on PATH, so the movie cannot be encoded or probed here.");
        build.AssertBuilt();
        string streaming = Path.Combine(build.Output, "StreamingAssets");
        IMediaAnalysis info = FFProbe.Analyse(Path.Combine(streaming, OpeningMovie.FileName));
        Assert.Equal(("h264", 540, 960), (info.PrimaryVideoStream!.CodecName, info.PrimaryVideoStream.Width, info.PrimaryVideoStream.Height));
        Assert.Equal(24, info.PrimaryVideoStream.AverageFrameRate, 1);
        Assert.Equal("aac", info.PrimaryAudioStream!.CodecName);
        Assert.InRange(info.Duration.TotalSeconds, 13.8, 14.2);
        // The encoder's frames and sound went through files of their own: none is left beside the movie.
        Assert.Equal([OpeningMovie.FileName, "resource_config_low.txt"], Directory.GetFiles(streaming).Select(Path.GetFileName).Order(StringComparer.Ordinal));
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
}
