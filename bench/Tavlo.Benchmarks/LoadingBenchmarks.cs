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
/// Every archive of the built content from the loopback content server: the loading scene on a
/// headless engine with the whole game registered, from a fresh data folder until the entry screen
/// is open, against curl fetching the same files from the same server in one run (curl is the
/// baseline, so Ratio is ours / curl's). <see cref="Loading"/> steps 60-per-second frames as fast as
/// it can, so the figure is the download itself plus one frame's work per step;
/// <see cref="LoadingAt60Fps"/> keeps real frame times, as the window does. Frames taken and the
/// moments the downloads start and end are printed. With <see cref="ReplyDelayMs"/> every reply
/// comes that much later, like a distant server's round trip. Curl fetches with as many parallel
/// connections as the loading scene.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 6)]
public class LoadingBenchmarks
{
    private const float FrameStep = 1f / 60f;

    private string _content = "";
    private string[] _archives = [];
    private ContentServerHost? _host;
    private DelayedFileServer? _delayed;
    private string _baseUrl = "";
    private string _scratch = "";
    private HeadlessHost? _engine;
    private int _frames;
    private TimeSpan _downloadStarted;
    private TimeSpan _downloadEnded;
    private TimeSpan _entryOpen;

    [GlobalSetup]
    public void Setup()
    {
        _content = BuiltContent.Find();
        _archives = Directory.GetFiles(Path.Combine(_content, "server"), "servant*.bin").Select(Path.GetFileName).ToArray()!;
        _host = ContentServerHost.StartAsync(Path.Combine(_content, "server")).GetAwaiter().GetResult();
        if (ReplyDelayMs > 0)
            _delayed = new DelayedFileServer(Path.Combine(_content, "server"), TimeSpan.FromMilliseconds(ReplyDelayMs));
        _baseUrl = _delayed?.BaseUrl ?? _host.BaseUrl;
    }

    [Params(0, 50)]
    public int ReplyDelayMs { get; set; }

    [GlobalCleanup]
    public void Cleanup()
    {
        _delayed?.Dispose();
        _host?.StopAsync().GetAwaiter().GetResult();
    }

    [IterationSetup]
    public void FreshFolder()
    {
        _scratch = Directory.CreateTempSubdirectory("tavlo-bench-loading-").FullName;
        Directory.CreateDirectory(Path.Combine(_scratch, "data"));
    }

    [IterationCleanup]
    public void RemoveFolder()
    {
        _engine?.Dispose();
        _engine = null;
        GameRuntime.ResetProcessState();
        if (_frames > 0)
            Console.WriteLine($"// Loading: {_frames} frames; downloads from {_downloadStarted.TotalMilliseconds:0} ms to {_downloadEnded.TotalMilliseconds:0} ms, entry open at {_entryOpen.TotalMilliseconds:0} ms");
        _frames = 0;
        (_downloadStarted, _downloadEnded, _entryOpen) = (TimeSpan.Zero, TimeSpan.Zero, TimeSpan.Zero);
        Directory.Delete(_scratch, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public void Curl()
    {
        var start = new ProcessStartInfo("curl") { ArgumentList = { "-s", "--fail" } };
        foreach (string argument in new[] { "--parallel", "--parallel-immediate", "--parallel-max", TavloSettings.Load().DownloadConnections.ToString(System.Globalization.CultureInfo.InvariantCulture) })
            start.ArgumentList.Add(argument);
        foreach (string name in _archives)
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

    [Benchmark]
    public void Loading() => RunLoading(paced: false);

    /// <summary>As in the window: each frame takes at least a 60th of a second of real time.</summary>
    [Benchmark]
    public void LoadingAt60Fps() => RunLoading(paced: true);

    private void RunLoading(bool paced)
    {
        GameRuntime.ResetProcessState();
        _engine = new HeadlessHost(FrameStep);
        var engine = _engine.Engine;
        var settings = TavloSettings.Load().With(contentServer: _baseUrl);
        GameRuntime.Engine = engine;
        GameRuntime.Settings = settings;
        GameRuntime.Folders = new AppFolders(Path.Combine(_scratch, "data"), Path.Combine(_content, "StreamingAssets"), Path.Combine(_content, "Resources"));
        EncryptUtils.configure(settings);
        GameSetup.register(engine);
        GameEndingManager.m_TimeEnd = settings.EventEndTime();

        var clock = Stopwatch.StartNew();
        engine.Scenes.Load(SceneName.LOADING);
        var deadline = DateTime.UtcNow.AddMinutes(2);
        LoadingScene? loading = null;
        var frameEnd = clock.Elapsed;
        do
        {
            engine.Step(FrameStep);
            _frames++;
            frameEnd += TimeSpan.FromSeconds(FrameStep);
            if (paced && frameEnd > clock.Elapsed)
                Thread.Sleep(frameEnd - clock.Elapsed);
            loading ??= engine.Scenes.FindObjectOfType<LoadingScene>();
            if (loading is { m_DownloadGroup.ActiveSelf: true } && _downloadStarted == TimeSpan.Zero)
                _downloadStarted = clock.Elapsed;
            if (loading is { m_Progress: > 0.9999f } && _downloadEnded == TimeSpan.Zero)
                _downloadEnded = clock.Elapsed;
            if (DateTime.UtcNow > deadline)
                throw new TimeoutException($"Loading did not reach {SceneName.ENTRY} in 2 minutes; it is in {engine.Scenes.ActiveScene.Name}");
        }
        while (engine.Scenes.ActiveScene.Name != SceneName.ENTRY || engine.Scenes.FindObjectOfType<SceneReplaceView>() is not null);
        _entryOpen = clock.Elapsed;
        CheckEveryArchive();
    }

    private void CheckEveryArchive()
    {
        foreach (string name in _archives)
        {
            if (new FileInfo(Path.Combine(_scratch, "data", name)).Length != new FileInfo(Path.Combine(_content, "server", name)).Length)
                throw new InvalidOperationException($"{name} was not downloaded whole");
        }
    }
}
