using Tavlo.Engine.Audio;
using Tavlo.Engine.Graphics;
using Tavlo.Engine.Hosting;
using Tavlo.Engine.Logging;
using Tavlo.Engine.Objects;
using Tavlo.Engine.Tests.Audio;
using Tavlo.Engine.UI;
using Tavlo.Engine.Video;

namespace Tavlo.Engine.Tests.Video;

public sealed class VideoPlayerTests : IDisposable
{
    // Ten frames at 10 fps: a one-second movie, stepped at 60 frames a second.
    private static readonly AudioClip Sound = AudioClip.FromBytes("opening", TestSounds.WavSeconds(1f));
    private static readonly VideoStreamInfo OneSecond = new(4, 2, 10, 1.0, Sound);
    // How long a worker thread may take to get going on a loaded machine.
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private readonly ScriptedDecoderFactory _decoders = new(() => new ScriptedVideoDecoder(OneSecond, 10));
    private readonly HeadlessHost _host;
    private readonly List<string> _events = [];

    public VideoPlayerTests()
    {
        _host = new HeadlessHost(1f / 60f, new EngineOptions { VideoDecoders = _decoders });
    }

    public void Dispose() => _host.Dispose();

    private ScriptedVideoDecoder LastDecoder => (ScriptedVideoDecoder)_decoders.Opened[^1].Decoder;

    private (VideoPlayer Player, AudioSource Sound) NewPlayer(string url = "opening.mp4", bool active = true)
    {
        var obj = _host.Engine.CreateObject("MediaPlayer");
        obj.SetActive(active);
        var sound = obj.AddComponent(new AudioSource { PlayOnAwake = false });
        var player = obj.AddComponent(new VideoPlayer { Url = url, PlayOnAwake = !active });
        player.PrepareCompleted += _ => _events.Add("prepared");
        player.Started += _ => _events.Add("started");
        player.LoopPointReached += _ => _events.Add("end");
        player.ErrorReceived += (_, message) => _events.Add("error: " + message);
        return (player, sound);
    }

    private static int Red(VideoPlayer player) => player.Texture!.Image!.Pixels[0];

    [Fact]
    public void PlayPreparesShowsEachFrameAtItsTimeWithTheSoundAndEndsOnce()
    {
        var (player, sound) = NewPlayer();
        var picture = player.GameObject.AddComponent<RawImage>();
        player.TargetImage = picture;

        player.Play();
        Assert.False(player.IsPrepared);
        Assert.Empty(_events);

        _host.Step();
        Assert.Equal(["prepared", "started"], _events);
        Assert.True(player.IsPrepared && player.IsPlaying);
        Assert.Equal(Path.Combine(_host.Folders.StreamingAssets, "opening.mp4"), _decoders.Opened.Single().Path);
        Assert.Same(player.Texture, picture.Texture);
        Assert.Equal((4, 2), (player.Texture!.Width, player.Texture.Height));
        Assert.Equal(0, Red(player));
        Assert.Same(Sound, sound.Clip);
        Assert.True(sound.IsPlaying);

        _host.StepSeconds(0.5f);
        Assert.Equal(5, Red(player));
        Assert.Equal(5, player.Frame);
        Assert.Equal(0.5, player.Time, 3);
        // One upload per new frame, not one per engine frame.
        Assert.Equal(6, player.Texture.Version);

        int frames = _host.StepUntil(() => !player.IsPlaying, maxFrames: 120);
        Assert.InRange(frames, 29, 31);
        Assert.Equal(["prepared", "started", "end"], _events);
        Assert.Equal(9, Red(player));
        Assert.Equal(9, player.Frame);
        Assert.Equal(1.0, player.Time, 3);
        Assert.False(player.IsPrepared);
        Assert.True(LastDecoder.IsDisposed);
        Assert.False(sound.IsPlaying);
        Assert.Null(sound.Clip);
        Assert.Equal(0, player.DroppedFrames);
    }

    [Theory]
    [InlineData("movies/opening.mp4", "{assets}/movies/opening.mp4")]
    [InlineData("/srv/clips/take #2 100%.mp4", "/srv/clips/take #2 100%.mp4")]
    [InlineData("file:///srv/clips/take%202.mp4", "/srv/clips/take 2.mp4")]
    [InlineData("https://example.org/opening.mp4", "https://example.org/opening.mp4")]
    public void TheMovieAddressBecomesTheFileTheDecoderOpens(string url, string expected)
    {
        var (player, _) = NewPlayer(url);

        player.Prepare();

        Assert.Equal(expected.Replace("{assets}", _host.Folders.StreamingAssets), _decoders.Opened.Single().Path);
    }

    [Fact]
    public void ASoundSourceStartedByThePreparedHandlerIsNotStartedAgain()
    {
        var (player, sound) = NewPlayer();
        player.PrepareCompleted += _ => sound.Play();

        player.Play();
        _host.StepSeconds(0.2f);

        Assert.True(sound.IsPlaying);
        Assert.Equal([Sound], _host.Audio!.Played);
    }

    [Fact]
    public void ActivatingAPlayerThatPlaysOnAwakeStartsTheMovie()
    {
        var (player, _) = NewPlayer(active: false);
        _host.Step(3);
        Assert.Empty(_decoders.Opened);

        player.GameObject.SetActive(true);
        _host.Step();

        Assert.True(player.IsPlaying);
        Assert.Equal(["prepared", "started"], _events);
    }

    [Fact]
    public void ASlowFrameShowsTheLatestDueFrameAndDropsTheOnesBefore()
    {
        var (player, _) = NewPlayer();
        player.Play();
        _host.Step();
        int version = player.Texture!.Version;

        _host.Engine.Step(0.35f);

        Assert.Equal(3, Red(player));
        Assert.Equal(2, player.DroppedFrames);
        Assert.Equal(version + 1, player.Texture.Version);
    }

    [Fact]
    public void WhenTheDecoderFallsBehindTheClockWaitsInsteadOfSkipping()
    {
        var (player, _) = NewPlayer();
        _decoders.Make = () => new ScriptedVideoDecoder(OneSecond, 10) { Available = 3 };
        player.Play();
        _host.StepSeconds(1f);

        Assert.True(player.IsPlaying);
        Assert.Equal(2, Red(player));
        Assert.InRange(player.Time, 0.2, 0.3 + 1e-6);

        LastDecoder.Available = int.MaxValue;
        _host.Step();
        Assert.Equal(3, Red(player));
        Assert.Equal(0, player.DroppedFrames);
    }

    public static TheoryData<string> Failures => ["no decoder", "no url", "missing stream", "mid-play"];

    [Theory]
    [MemberData(nameof(Failures))]
    public void AMovieThatCannotPlayRaisesTheErrorFromTheFrameLoopAndStops(string failure)
    {
        using var host = failure == "no decoder" ? new HeadlessHost() : null;
        var engineHost = host ?? _host;
        var obj = engineHost.Engine.CreateObject("MediaPlayer");
        var sound = obj.AddComponent(new AudioSource { PlayOnAwake = false });
        var player = obj.AddComponent(new VideoPlayer { Url = failure == "no url" ? null : "opening.mp4", PlayOnAwake = false });
        string? error = null;
        player.ErrorReceived += (_, message) => error = message;
        if (failure == "missing stream")
            _decoders.Make = () => new ScriptedVideoDecoder(OneSecond, 10) { Error = "The movie file was not found" };

        player.Play();
        Assert.Null(error);
        if (failure == "mid-play")
        {
            engineHost.StepSeconds(0.3f);
            Assert.True(player.IsPlaying && sound.IsPlaying);
            LastDecoder.Error = "Decoding stopped: broken stream";
        }
        engineHost.Step();

        Assert.NotNull(error);
        string expected = failure switch
        {
            "no decoder" => "opening.mp4",
            "no url" => "No movie is set",
            "missing stream" => "not found",
            _ => "broken stream",
        };
        Assert.Contains(expected, error);
        Assert.False(player.IsPlaying || player.IsPrepared);
        Assert.False(sound.IsPlaying);
        Assert.Empty(engineHost.Engine.GetSystem<VideoSystem>()!.Players);
        Assert.Contains(engineHost.LogSink.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(error));
        Assert.DoesNotContain(engineHost.LogSink.Entries, e => e.Level == LogLevel.Error);
        if (failure != "no decoder" && failure != "no url")
            Assert.True(LastDecoder.IsDisposed);
    }

    public static TheoryData<string> Endings => ["stop", "disable", "deactivate", "destroy"];

    [Theory]
    [MemberData(nameof(Endings))]
    public void EndingPlaybackMidMovieReleasesTheDecoderAndSilencesTheSound(string how)
    {
        var (player, sound) = NewPlayer();
        player.Play();
        _host.StepSeconds(0.3f);
        var texture = player.Texture!;

        switch (how)
        {
            case "stop": player.Stop(); break;
            case "disable": player.Enabled = false; break;
            case "deactivate": player.GameObject.SetActive(false); break;
            default: player.GameObject.Destroy(); break;
        }
        _host.Step(20);

        Assert.True(LastDecoder.IsDisposed);
        Assert.False(player.IsPlaying);
        Assert.False(sound.IsPlaying);
        Assert.Empty(_host.Audio!.ActiveVoices);
        Assert.Empty(_host.Engine.GetSystem<VideoSystem>()!.Players);
        Assert.DoesNotContain("end", _events);
        Assert.Equal(how == "destroy", texture.IsReleased);
    }

    [Fact]
    public void PausingHoldsPictureAndSoundAndPlayGoesOnFromThere()
    {
        var (player, sound) = NewPlayer();
        player.Play();
        _host.Step();
        _host.StepSeconds(0.3f);

        player.Pause();
        _host.StepSeconds(0.5f);
        Assert.True(player.IsPaused);
        Assert.Equal(3, Red(player));
        Assert.Equal(0.3, player.Time, 3);
        Assert.False(sound.IsPlaying);

        player.Play();
        _host.StepSeconds(0.2f);
        Assert.Equal(5, Red(player));
        Assert.True(sound.IsPlaying);
        Assert.Single(_decoders.Opened);
    }

    [Fact]
    public void ALoopingMovieReopensAndStartsItsPictureAndSoundOver()
    {
        var (player, sound) = NewPlayer();
        player.IsLooping = true;
        player.Play();

        _host.StepSeconds(1.1f);

        Assert.Equal(2, _decoders.Opened.Count);
        Assert.True(_decoders.Opened[0].Decoder is ScriptedVideoDecoder { IsDisposed: true });
        Assert.True(player.IsPlaying);
        Assert.Equal(["prepared", "started", "end"], _events);
        Assert.InRange(Red(player), 0, 1);
        Assert.Equal(2, _host.Audio!.Played.Count);
        Assert.True(sound.IsPlaying);
    }

    [Fact]
    public void ATargetTextureGetsTheMovieAtItsOwnSize()
    {
        var target = new Texture(new Bitmap(8, 6), "screen");
        _decoders.Make = () => new ScriptedVideoDecoder(OneSecond with { Width = 8, Height = 6 }, 10);
        var (player, _) = NewPlayer();
        player.TargetTexture = target;

        player.Play();
        _host.Step();
        _host.StepSeconds(0.2f);

        Assert.Equal((8, 6), (_decoders.Opened[0].Width, _decoders.Opened[0].Height));
        Assert.Same(target, player.Texture);
        Assert.Equal(2, target.Image!.Pixels[0]);
    }

    [Fact]
    public async Task StoppingAWorkerDecoderMidMovieEndsItsWorker()
    {
        var worker = new EndlessDecoder();
        _decoders.Make = () =>
        {
            worker.Start();
            return worker;
        };
        var (player, _) = NewPlayer();
        player.Play();
        _host.StepUntilBackground(() => player.IsPlaying);
        _host.StepUntilBackground(() => player.Frame >= 3);

        player.GameObject.Destroy();
        _host.Step();

        var ended = await Task.WhenAny(worker.Completion, Task.Delay(Patience));
        Assert.True(ended == worker.Completion, "the worker kept running after the player was destroyed");
        Assert.Null(worker.Error);
        Assert.InRange(worker.Delivered, 4, 200);
    }

    [Fact]
    public void AWorkerDecoderWaitsWhileItsQueueIsFullAndReusesReturnedBuffers()
    {
        using var worker = new EndlessDecoder();
        worker.Start();
        SpinWait.SpinUntil(() => worker.Delivered == worker.Capacity, Patience);
        Thread.Sleep(50);
        Assert.Equal(worker.Capacity, worker.Delivered);

        Assert.True(worker.TryTakeFrame(out var first));
        worker.ReturnFrame(first);
        var frames = new List<VideoFrame>();
        while (frames.Count < worker.Capacity + 2)
        {
            VideoFrame? next = null;
            Assert.True(SpinWait.SpinUntil(() => worker.TryTakeFrame(out next), Patience));
            frames.Add(next!);
        }
        Assert.Contains(frames, f => ReferenceEquals(f.Pixels, first.Pixels));
        Assert.Equal(frames.OrderBy(f => f.Time), frames);
    }

    /// <summary>A worker that opens at once and delivers 10 fps frames until it is cancelled.</summary>
    private sealed class EndlessDecoder : WorkerVideoDecoder
    {
        private int _delivered;

        public int Delivered => Volatile.Read(ref _delivered);

        protected override async Task DecodeAsync(CancellationToken cancellation)
        {
            SetInfo(new VideoStreamInfo(4, 2, 10, 0));
            for (int i = 0; ; i++)
            {
                await DeliverAsync(new VideoFrame(i / 10.0, 4, 2, RentPixels(32)), cancellation);
                Interlocked.Increment(ref _delivered);
            }
        }
    }
}
