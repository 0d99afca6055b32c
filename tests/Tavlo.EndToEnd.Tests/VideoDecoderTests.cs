using System.Diagnostics;
using Tavlo.Desktop;
using Tavlo.Engine.Audio;
using Tavlo.Engine.Hosting;
using Tavlo.Engine.Platform;
using Tavlo.Engine.Video;

namespace Tavlo.EndToEnd.Tests;

/// <summary>The ffmpeg decoder under the headless engine, on a movie made here and on the built opening movie.</summary>
public sealed class VideoDecoderTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private readonly string _folder = Directory.CreateTempSubdirectory("tavlo-video-").FullName;
    private readonly List<IVideoDecoder> _opened = [];
    private readonly List<string> _events = [];

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private static void SkipWithoutFfmpeg()
        => Skip.If(XDisplay.FindOnPath("ffmpeg") is null || XDisplay.FindOnPath("ffprobe") is null, "ffmpeg is not installed (apt-get install ffmpeg): the real decoder cannot be tried");

    private HeadlessHost NewHost(IVideoDecoderFactory decoders)
    {
        var folders = new AppFolders(Path.Combine(_folder, "data"), Path.Combine(AppContext.BaseDirectory, "StreamingAssets"), Path.Combine(_folder, "res"));
        return new HeadlessHost(1f / 60f, new EngineOptions { VideoDecoders = new Recording(decoders, _opened), Folders = folders });
    }

    private (VideoPlayer Player, AudioSource Sound) NewPlayer(HeadlessHost host, string url)
    {
        var obj = host.Engine.CreateObject("MediaPlayer");
        var sound = obj.AddComponent(new AudioSource { PlayOnAwake = false });
        var player = obj.AddComponent(new VideoPlayer { Url = url, PlayOnAwake = false });
        player.LoopPointReached += _ => _events.Add("end");
        player.ErrorReceived += (_, message) => _events.Add("error: " + message);
        return (player, sound);
    }

    private static (byte R, byte G, byte B) Middle(VideoPlayer player)
    {
        var image = player.Texture!.Image!;
        var c = image.GetPixel(image.Width / 2, image.Height / 2);
        return (c.R8, c.G8, c.B8);
    }

    /// <summary>Half a second of red, then half a second of blue, at 10 fps, with a second of tone.</summary>
    private string MakeRedBlueMovie()
    {
        string path = Path.Combine(_folder, "red-blue.mp4");
        var start = new ProcessStartInfo("ffmpeg")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        foreach (string arg in new[]
        {
            "-v", "error", "-y",
            "-f", "lavfi", "-i", "color=c=red:s=64x48:r=10:d=0.5",
            "-f", "lavfi", "-i", "color=c=blue:s=64x48:r=10:d=0.5",
            "-f", "lavfi", "-i", "sine=frequency=440:duration=1",
            "-filter_complex", "[0:v][1:v]concat=n=2:v=1:a=0[v]",
            "-map", "[v]", "-map", "2:a", "-c:v", "libx264", "-pix_fmt", "yuv420p", "-c:a", "aac", path,
        })
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        string errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0 && File.Exists(path), "ffmpeg could not make the test movie: " + errors);
        return path;
    }

    [SkippableFact]
    public void AMovieMadeHerePlaysFrameByFrameWithItsSoundAndEnds()
    {
        SkipWithoutFfmpeg();
        using var host = NewHost(new FfmpegVideoDecoderFactory());
        var (player, sound) = NewPlayer(host, MakeRedBlueMovie());

        player.Play();
        host.StepUntilBackground(() => player.IsPlaying || _events.Count > 0, Patience);

        Assert.Empty(_events);
        Assert.Equal((64, 48), (player.Texture!.Width, player.Texture.Height));
        var red = Middle(player);
        Assert.True(red is { R: > 200, G: < 60, B: < 60 }, $"the first frame is {red}, not red");
        Assert.Equal(1.0, player.Length, 1);
        Assert.Equal(1f, sound.Clip!.Length, 1);
        Assert.True(sound.IsPlaying);

        host.StepUntilBackground(() => player.Time >= 0.7, Patience);
        var blue = Middle(player);
        Assert.True(blue is { R: < 60, G: < 60, B: > 200 }, $"the frame at {player.Time:0.00} s is {blue}, not blue");

        host.StepUntilBackground(() => !player.IsPlaying, Patience);
        Assert.Equal(["end"], _events);
        Assert.Equal(9, player.Frame);
        Assert.Equal(1.0, player.Time, 2);
        Assert.False(sound.IsPlaying);
    }

    [SkippableFact]
    public async Task TheOpeningMovieOpensAtItsSizeAndDestroyingThePlayerEndsTheDecoding()
    {
        SkipWithoutFfmpeg();
        using var host = NewHost(new FfmpegVideoDecoderFactory());
        var (player, sound) = NewPlayer(host, "opening.mp4");

        player.Play();
        host.StepUntilBackground(() => player.IsPlaying || _events.Count > 0, Patience);
        Assert.Empty(_events);
        var decoder = Assert.IsType<FfmpegVideoDecoder>(Assert.Single(_opened));
        Assert.Equal((540, 960), (decoder.Info!.Width, decoder.Info.Height));
        Assert.Equal(24, decoder.Info.FrameRate, 1);
        Assert.InRange(player.Length, 13.9, 14.1);
        Assert.InRange(sound.Clip!.Length, 13.9f, 14.1f);

        host.StepUntilBackground(() => player.Frame >= 12, Patience);
        player.GameObject.Destroy();
        host.Step();

        var ended = await Task.WhenAny(decoder.Completion, Task.Delay(TimeSpan.FromSeconds(10)));
        Assert.True(ended == decoder.Completion, "ffmpeg kept decoding after the player was destroyed");
        Assert.Null(decoder.Error);
        Assert.False(sound.IsPlaying);
        Assert.Empty(_events);
    }

    [Fact]
    public void WithoutFfmpegTheErrorComesInTheFirstFrameAndSaysWhatToInstall()
    {
        var decoders = new FfmpegVideoDecoderFactory(searchPath: _folder);
        Assert.False(decoders.IsAvailable);
        using var host = NewHost(decoders);
        var (player, _) = NewPlayer(host, "opening.mp4");

        player.Play();
        host.Step();

        var error = Assert.Single(_events);
        Assert.Contains("install ffmpeg", error);
        Assert.Contains("opening.mp4", error);
        Assert.False(player.IsPlaying);
    }

    [SkippableTheory]
    [InlineData("missing.mp4", null, "was not found")]
    [InlineData("noise.mp4", "not a movie at all", "noise.mp4")]
    [InlineData("quote\".mp4", "", "double quote")]
    public void AFileThatIsNoPlayableMovieRaisesTheError(string name, string? content, string expected)
    {
        SkipWithoutFfmpeg();
        string path = Path.Combine(_folder, name);
        if (content != null)
            File.WriteAllText(path, content);
        using var host = NewHost(new FfmpegVideoDecoderFactory());
        var (player, _) = NewPlayer(host, path);

        player.Play();
        host.StepUntilBackground(() => _events.Count > 0, Patience);

        var error = Assert.Single(_events);
        Assert.StartsWith("error: ", error);
        Assert.Contains(expected, error);
        Assert.False(player.IsPlaying || player.IsPrepared);
    }

    /// <summary>Keeps every decoder the player opened, to look at the worker behind it.</summary>
    private sealed class Recording(IVideoDecoderFactory inner, List<IVideoDecoder> opened) : IVideoDecoderFactory
    {
        public IVideoDecoder Open(string path, int width = 0, int height = 0)
        {
            var decoder = inner.Open(path, width, height);
            opened.Add(decoder);
            return decoder;
        }
    }
}
