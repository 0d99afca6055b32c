using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Tavlo.ContentServer;
using Tavlo.Engine.Hosting;
using Tavlo.Engine.Platform;
using Tavlo.Game;
using Tavlo.Settings;

namespace Tavlo.Benchmarks;

/// <summary>
/// A first run's archives from the loopback content server, at 2, 28, 159 and 636 archives (see
/// <see cref="LoadingContent"/>): the loading scene on a headless engine with the whole game
/// registered, from a fresh data folder until the last archive has its final name, against curl
/// fetching the same files from the same server with as many parallel connections, in one run (curl
/// is the baseline, so Ratio is ours / curl's). <see cref="Loading"/> steps 60-per-second frames as
/// fast as it can; <see cref="LoadingAt60Fps"/> keeps real frame times, as the window does. Each
/// iteration then steps on, untimed, to the entry screen and prints when the first download file
/// appeared, when the last archive was stored, and when a frame had taken them all in. A case with
/// <see cref="LoadingCase.ReplyDelayMs"/> has every reply come that much later, like a distant
/// server's round trip (159 archives only, as that case's time grows with the count).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 6)]
public class LoadingBenchmarks
{
    private const float FrameStep = BenchGame.FrameStep;

    private LoadingContent? _sized;
    private ContentServerHost? _host;
    private DelayedFileServer? _delayed;
    private string _baseUrl = "";
    private string _scratch = "";
    private BenchGame? _engine;
    private StoredArchiveWatch? _watch;
    private Stopwatch _clock = new();
    private TimeSpan _frameEnd;
    private bool _paced;

    [GlobalSetup]
    public void Setup()
    {
        EncryptUtils.configure(TavloSettings.Load());
        _sized = new LoadingContent(BuiltContent.Find(), Case.Archives);
        Console.WriteLine($"// Content: {_sized.Archives.Length} archives, {_sized.Bytes / (1024.0 * 1024.0):0.0} MiB");
        _host = ContentServerHost.StartAsync(_sized.Served).GetAwaiter().GetResult();
        if (Case.ReplyDelayMs > 0)
            _delayed = new DelayedFileServer(_sized.Served, TimeSpan.FromMilliseconds(Case.ReplyDelayMs));
        _baseUrl = _delayed?.BaseUrl ?? _host.BaseUrl;
    }

    [ParamsSource(nameof(Cases))]
    public LoadingCase Case { get; set; } = new(159, 0);

    public static IEnumerable<LoadingCase> Cases => [new(2, 0), new(28, 0), new(159, 0), new(636, 0), new(159, 50)];

    [GlobalCleanup]
    public void Cleanup()
    {
        _delayed?.Dispose();
        _host?.StopAsync().GetAwaiter().GetResult();
        _sized?.Dispose();
    }

    [IterationSetup(Target = nameof(Curl))]
    public void FreshFolder()
    {
        _scratch = Directory.CreateTempSubdirectory("tavlo-bench-loading-").FullName;
        Directory.CreateDirectory(Path.Combine(_scratch, "data"));
    }

    /// <summary>The engine with the whole game registered, on a fresh data folder, before the loading scene opens.</summary>
    [IterationSetup(Targets = [nameof(Loading), nameof(LoadingAt60Fps)])]
    public void FreshGame()
    {
        FreshFolder();
        var settings = TavloSettings.Load().With(contentServer: _baseUrl);
        // As the program: the full collection two frames into the new scene falls inside the download.
        _engine = new BenchGame(Path.Combine(_scratch, "data"), _sized!.StreamingAssets, settings, new EngineOptions { CollectOnSceneChange = true });
        GameEndingManager.m_TimeEnd = settings.EventEndTime();
        _clock = new Stopwatch();
        _watch = new StoredArchiveWatch(Path.Combine(_scratch, "data"), _sized.Archives, _clock);
    }

    [IterationCleanup]
    public void RemoveFolder()
    {
        if (_engine is not null)
            FinishLoading();
        _watch?.Dispose();
        _watch = null;
        _engine?.Dispose();
        _engine = null;
        Directory.Delete(_scratch, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public void Curl()
    {
        var start = new ProcessStartInfo("curl") { ArgumentList = { "-s", "--fail" } };
        foreach (string argument in new[] { "--parallel", "--parallel-immediate", "--parallel-max", TavloSettings.Load().DownloadConnections.ToString(System.Globalization.CultureInfo.InvariantCulture) })
            start.ArgumentList.Add(argument);
        foreach (string name in _sized!.Archives)
        {
            start.ArgumentList.Add("-o");
            start.ArgumentList.Add(Path.Combine(_scratch, "data", name));
            start.ArgumentList.Add(_baseUrl + "/" + name);
        }
        using var curl = Process.Start(start) ?? throw new InvalidOperationException("curl did not start");
        curl.WaitForExit();
        if (curl.ExitCode != 0)
            throw new InvalidOperationException($"curl failed with exit code {curl.ExitCode}");
        CheckEveryArchive();
    }

    /// <summary>From the loading scene's start until the last archive is stored under its final name, frames stepped back to back.</summary>
    [Benchmark]
    public void Loading() => RunLoading(paced: false);

    /// <summary>The same, as in the window: each frame takes at least a 60th of a second of real time.</summary>
    [Benchmark]
    public void LoadingAt60Fps() => RunLoading(paced: true);

    // Measured up to the moment the last archive takes its final name, which the watch sees during the
    // frame's idle time; the frames that take the archives in and open the entry follow, unmeasured.
    private void RunLoading(bool paced)
    {
        _paced = paced;
        var engine = _engine!.Engine;
        _clock.Start();
        engine.Scenes.Load(SceneName.LOADING);
        _frameEnd = TimeSpan.Zero;
        var deadline = DateTime.UtcNow.AddMinutes(2);
        do
        {
            engine.Step(FrameStep);
            _frameEnd += TimeSpan.FromSeconds(FrameStep);
            if (DateTime.UtcNow > deadline)
                throw new TimeoutException($"The archives were not stored in 2 minutes; the game is in {engine.Scenes.ActiveScene.Name}");
        }
        while (!_watch!.WaitAll(paced && _frameEnd > _clock.Elapsed ? _frameEnd - _clock.Elapsed : TimeSpan.Zero));
    }

    private void FinishLoading()
    {
        var engine = _engine!.Engine;
        if (!_clock.IsRunning)
            return;
        long frames = engine.Time.FrameCount;
        // The frame that saw the watch's last rename may already have taken every archive in.
        TimeSpan shown = engine.Scenes.FindObjectOfType<LoadingScene>() is { m_Progress: > 0.9999f } ? _clock.Elapsed : TimeSpan.Zero;
        var deadline = DateTime.UtcNow.AddMinutes(2);
        while (engine.Scenes.ActiveScene.Name != SceneName.ENTRY || engine.Scenes.FindObjectOfType<SceneReplaceView>() is not null)
        {
            if (_paced && _frameEnd > _clock.Elapsed)
                Thread.Sleep(_frameEnd - _clock.Elapsed);
            engine.Step(FrameStep);
            _frameEnd += TimeSpan.FromSeconds(FrameStep);
            if (shown == TimeSpan.Zero && engine.Scenes.FindObjectOfType<LoadingScene>() is { m_Progress: > 0.9999f })
                shown = _clock.Elapsed;
            if (DateTime.UtcNow > deadline)
                throw new TimeoutException($"Loading did not reach {SceneName.ENTRY} in 2 minutes; it is in {engine.Scenes.ActiveScene.Name}");
        }
        Console.WriteLine($"// Loading: first download file at {_watch!.FirstFile.TotalMilliseconds:0} ms, last archive stored at {_watch.LastStored.TotalMilliseconds:0} ms "
            + $"(frame {frames}), taken in by the frame ending at {shown.TotalMilliseconds:0} ms, entry open at {_clock.Elapsed.TotalMilliseconds:0} ms");
        CheckEveryArchive();
    }

    private void CheckEveryArchive()
    {
        foreach (string name in _sized!.Archives)
        {
            if (new FileInfo(Path.Combine(_scratch, "data", name)).Length != new FileInfo(Path.Combine(_sized.Served, name)).Length)
                throw new InvalidOperationException($"{name} was not downloaded whole");
        }
    }
}
