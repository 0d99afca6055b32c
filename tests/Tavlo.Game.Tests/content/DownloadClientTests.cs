/*
 * Tests HttpDownloadClient from start to finish against up to three servers offering the same
 * file: the content server, nginx and a scriptable range server. Serve starts one and wraps it in
 * Served, which can publish a new version and check the last Range header; Dispose stops them all.
 * Until a download succeeds its bytes lie in a .tmp file beside the target, and that file is what
 * pausing, resuming and later clients work from. Download and Resume run on the calling thread, so
 * most tests can assert as soon as they return, while BeginDownload needs the Done event of
 * Recorder. Handlers must be attached before the run starts.
 */
using System.Collections.Concurrent;
using System.Security.Cryptography;

namespace Tavlo.Game.Tests;

public sealed class DownloadClientTests : IDisposable
{
    /// <summary>
    /// The trailing space belongs to the message, which is compared for equality.
    /// </summary>
    private const string CANCELED = "Downloading is canceled by user's request. ";

    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("tavlo-download-");
    private readonly List<IDisposable> _servers = [];

    public DownloadClientTests()
    {
        Directory.CreateDirectory(ServedFolder);
        Directory.CreateDirectory(Path.Combine(_folder.FullName, "local"));
        // The odd 123 bytes make the size, 3,145,851, no multiple of any buffer used here, so the
        // final read is a partial one.
        Source = RandomNumberGenerator.GetBytes(3 * 1024 * 1024 + 123);
        File.WriteAllBytes(ServedFile, Source);
        // A fixed date in whole seconds survives the trip through an HTTP header and is older than
        // the one published later as a new version.
        File.SetLastWriteTimeUtc(ServedFile, new DateTime(2025, 5, 1, 12, 0, 0, DateTimeKind.Utc));
    }

    /// <summary>
    /// RangeServer is the only kind for which Served.Range is set, so tests that ignore ranges, cut
    /// replies or count requests have to use it.
    /// </summary>
    public enum ServerKind
    {
        ContentServer,
        Nginx,
        RangeServer,
    }

    /// <summary>
    /// Settable because Publish swaps in the new version, which later comparisons must then expect.
    /// </summary>
    private byte[] Source { get; set; }

    private string ServedFolder => Path.Combine(_folder.FullName, "served");

    private string ServedFile => Path.Combine(ServedFolder, "servant12.bin");

    private string LocalPath => Path.Combine(_folder.FullName, "local", "servant12.bin");

    public void Dispose()
    {
        // Servers are stopped before the folder they serve from is deleted.
        foreach (var server in _servers)
            server.Dispose();
        _folder.Delete(recursive: true);
    }

    /// <summary>
    /// Skippable because Serve skips the nginx row where nginx is not installed.
    /// </summary>
    [SkippableTheory]
    [InlineData(ServerKind.ContentServer)]
    [InlineData(ServerKind.Nginx)]
    public void FullDownloadOnTheCallersThreadIsByteIdentical(ServerKind kind)
    {
        var server = Serve(kind);
        var client = new HttpDownloadClient(server.Url) { DownloadPath = LocalPath };
        var record = new Recorder(client);

        client.Download();

        Assert.Equal(Source, File.ReadAllBytes(LocalPath));
        Assert.False(File.Exists(LocalPath + ".tmp"));
        Assert.Equal([DownloadStatus.Waiting, DownloadStatus.Downloading, DownloadStatus.Completed], record.Statuses);
        var done = Assert.Single(record.Completions);
        Assert.Null(done.Error);
        Assert.Equal(LocalPath, done.DownloadedFile?.FullName);
        Assert.Equal(Source.Length, done.DownloadedSize);
        Assert.Equal(Source.Length, done.TotalSize);
        Assert.True(client.IsRangeSupported);
    }

    /// <summary>
    /// The recorded lists are filled on the worker thread; waiting for Done before reading them is
    /// what makes the assertions below dependable.
    /// </summary>
    [Fact]
    public void WorkerThreadDownloadReportsProgressAndCompletionFromThatThread()
    {
        var server = Serve(ServerKind.ContentServer);
        var client = new HttpDownloadClient(server.Url, 0, HttpDownloadClient.OPEN_END, 64 * 1024, 256 * 1024, 2) { DownloadPath = LocalPath };
        var record = new Recorder(client);

        client.BeginDownload();

        Assert.True(record.Done.Wait(TimeSpan.FromSeconds(30)), "the download never completed");
        Assert.Equal(Source, File.ReadAllBytes(LocalPath));
        // The completion must not have been raised on the thread that called BeginDownload.
        Assert.DoesNotContain(Environment.CurrentManagedThreadId, record.CompletionThreads);
        Assert.NotEmpty(record.Progress);
        Assert.All(record.Progress, p => Assert.Equal(Source.Length, p.TotalSize));
        // Equal to its own sorted copy, so the received size never falls from one report to the
        // next.
        Assert.Equal(record.Progress.Select(p => p.ReceivedSize).Order(), record.Progress.Select(p => p.ReceivedSize));
        Assert.All(record.Progress, p => Assert.True(p.DownloadSpeed >= 0));
        Assert.True(client.TotalUsedTime > TimeSpan.Zero);
    }

    /// <summary>
    /// The pause is requested inside a progress handler on the download's own thread, so Download
    /// returns once the client has paused.
    /// </summary>
    [SkippableTheory]
    [InlineData(ServerKind.ContentServer)]
    [InlineData(ServerKind.Nginx)]
    [InlineData(ServerKind.RangeServer)]
    public void PauseThenResumeAsksForTheRestAndAppends(ServerKind kind)
    {
        var server = Serve(kind);
        var client = SmallBufferClient(server.Url);
        PauseAfter(client, reports: 5);

        client.Download();

        Assert.Equal(DownloadStatus.Paused, client.Status);
        int kept = client.DownloadedSize;
        Assert.InRange(kept, 1, Source.Length - 1);
        // The size the client reports has to match what is on disk, cached bytes included, because
        // the resume starts from it.
        Assert.Equal(kept, new FileInfo(LocalPath + ".tmp").Length);
        Assert.False(File.Exists(LocalPath));

        client.Resume();

        Assert.Equal(DownloadStatus.Completed, client.Status);
        Assert.Equal(Source, File.ReadAllBytes(LocalPath));
        // Offsets count from zero, so the first missing byte has the index kept.
        server.AssertLastRange($"bytes={kept}-");
    }

    /// <summary>
    /// The second client shares nothing with the first in memory. It has to find the offset from
    /// what the earlier run left on disk.
    /// </summary>
    [SkippableTheory]
    [InlineData(ServerKind.ContentServer)]
    [InlineData(ServerKind.Nginx)]
    [InlineData(ServerKind.RangeServer)]
    public void ANewClientResumesTheTemporaryFileOfAnEarlierRun(ServerKind kind)
    {
        var server = Serve(kind);
        var first = SmallBufferClient(server.Url);
        PauseAfter(first, reports: 5);
        first.Download();
        int kept = first.DownloadedSize;

        var second = new HttpDownloadClient(server.Url) { DownloadPath = LocalPath };
        var record = new Recorder(second);
        second.Download();

        Assert.Equal(Source, File.ReadAllBytes(LocalPath));
        Assert.Null(Assert.Single(record.Completions).Error);
        server.AssertLastRange($"bytes={kept}-");
    }

    /// <summary>
    /// Appending to the old part would mix two versions, so the client must ask from byte 0 again.
    /// </summary>
    [SkippableTheory]
    [InlineData(ServerKind.ContentServer)]
    [InlineData(ServerKind.Nginx)]
    [InlineData(ServerKind.RangeServer)]
    public void ATemporaryFileOfAnotherVersionIsDiscarded(ServerKind kind)
    {
        var server = Serve(kind);
        var first = SmallBufferClient(server.Url);
        PauseAfter(first, reports: 5);
        first.Download();

        // The new version differs in both length and date. Publish also replaces Source, so the
        // comparison below is with the new bytes.
        server.Publish(RandomNumberGenerator.GetBytes(Source.Length - 1000), new DateTime(2025, 6, 1, 8, 30, 0, DateTimeKind.Utc));
        var second = new HttpDownloadClient(server.Url) { DownloadPath = LocalPath };
        second.Download();

        Assert.Equal(Source, File.ReadAllBytes(LocalPath));
        server.AssertLastRange("bytes=0-");
    }

    [Fact]
    public void ATemporaryFileThatIsAlreadyCompleteIsFinishedWithoutABody()
    {
        var server = Serve(ServerKind.RangeServer);
        var first = SmallBufferClient(server.Url);
        PauseAfter(first, reports: 1);
        first.Download();
        // As if the earlier run had stopped between its last write and the rename.
        File.WriteAllBytes(LocalPath + ".tmp", Source);

        var second = new HttpDownloadClient(server.Url) { DownloadPath = LocalPath };
        var record = new Recorder(second);
        second.Download();

        // The last index is 3,145,850, so a range starting at 3,145,851 contains no byte. The
        // client has to take that answer as a finished file and not as an error.
        server.AssertLastRange($"bytes={Source.Length}-");
        Assert.Null(Assert.Single(record.Completions).Error);
        Assert.Equal(Source, File.ReadAllBytes(LocalPath));
    }

    [Fact]
    public void AServerThatIgnoresTheRangeOnResumeRestartsTheFileFromZero()
    {
        var server = Serve(ServerKind.RangeServer);
        var client = SmallBufferClient(server.Url);
        PauseAfter(client, reports: 5);
        client.Download();

        // Switched on only after the pause, so the first part is fetched normally and just the
        // resume is answered with the whole file. Appending that reply would make the result too
        // long.
        server.Range!.IgnoreRanges = true;
        client.Resume();

        Assert.Equal(DownloadStatus.Completed, client.Status);
        Assert.Equal(Source, File.ReadAllBytes(LocalPath));
        Assert.False(client.IsRangeSupported);
    }

    /// <summary>
    /// A failed run also ends as Completed, so callers have to look at Error. The partial .tmp file
    /// stays, while the target never appears.
    /// </summary>
    [Fact]
    public void AReplyCutOffMidBodyReportsCompletionWithTheErrorAndKeepsNoFile()
    {
        var server = Serve(ServerKind.RangeServer);
        // Half of 3,145,851 rounds down to 1,572,925 bytes, which is also the upper limit for the
        // temporary file below.
        server.Range!.CutOffAfter = Source.Length / 2;
        var client = SmallBufferClient(server.Url);
        var record = new Recorder(client);

        client.Download();

        Assert.Equal(DownloadStatus.Completed, client.Status);
        Assert.False(File.Exists(LocalPath));
        // Both reports of a failed run carry the error; neither names a file.
        Assert.Equal(2, record.Completions.Count);
        Assert.All(record.Completions, c =>
        {
            Assert.IsAssignableFrom<IOException>(c.Error);
            Assert.Null(c.DownloadedFile);
        });
        Assert.InRange(new FileInfo(LocalPath + ".tmp").Length, 0, Source.Length / 2);
    }

    /// <summary>
    /// Covers a client that never ran, one cancelled from its own progress handler and one that is
    /// paused. All three must end with the same status and exactly one completion.
    /// </summary>
    [Theory]
    [InlineData("Initialized")]
    [InlineData("Downloading")]
    [InlineData("Paused")]
    public void CancelEndsTheClientWithTheCancelReport(string from)
    {
        var server = Serve(ServerKind.ContentServer);
        var client = SmallBufferClient(server.Url);
        var record = new Recorder(client);
        if (from == "Downloading")
        {
            int reports = 0;
            client.DownloadProgressChanged += (_, _) =>
            {
                if (++reports == 3)
                    client.Cancel();
            };
            client.Download();
        }
        else
        {
            if (from == "Paused")
            {
                PauseAfter(client, reports: 3);
                client.Download();
                Assert.Equal(DownloadStatus.Paused, client.Status);
            }
            client.Cancel();
        }

        Assert.Equal(DownloadStatus.Canceled, client.Status);
        Assert.Equal(DownloadStatus.Canceled, record.Statuses[^1]);
        Assert.False(File.Exists(LocalPath));
        var done = Assert.Single(record.Completions);
        // IsType demands this exact class; a derived one such as TaskCanceledException would fail.
        Assert.Equal(CANCELED, Assert.IsType<OperationCanceledException>(done.Error).Message);
        Assert.Null(done.DownloadedFile);
    }

    /// <summary>
    /// The two events hold the worker inside its progress handler until Cancel has been called.
    /// That makes the intermediate Canceling status visible here before the worker can go on to
    /// Canceled.
    /// </summary>
    [Fact]
    public void CancelDuringADownloadOnAWorkerThreadLandsAtTheNextRead()
    {
        var server = Serve(ServerKind.ContentServer);
        var client = SmallBufferClient(server.Url);
        var record = new Recorder(client);
        using var started = new ManualResetEventSlim();
        using var canceled = new ManualResetEventSlim();
        client.DownloadProgressChanged += (_, _) =>
        {
            started.Set();
            // The time limit keeps the worker from hanging if the test fails before it sets the
            // event. Once set, later reports pass straight through.
            canceled.Wait(TimeSpan.FromSeconds(10));
        };

        client.BeginDownload();
        Assert.True(started.Wait(TimeSpan.FromSeconds(30)));
        client.Cancel();
        Assert.Equal(DownloadStatus.Canceling, client.Status);
        canceled.Set();

        Assert.True(record.Done.Wait(TimeSpan.FromSeconds(30)));
        Assert.Equal(DownloadStatus.Canceled, client.Status);
        Assert.Equal(CANCELED, Assert.Single(record.Completions).Error?.Message);
        Assert.False(File.Exists(LocalPath));
    }

    /// <summary>
    /// The columns are the state to bring the client into, the operation to try and the exact
    /// message expected. The test reads the state by its start and its end, so "Paused without a
    /// path" is paused first and then loses its path.
    /// </summary>
    public static TheoryData<string, string, string> Refusals => new()
    {
        { "Paused", "Download", "Only Initialized download client can be started." },
        { "Completed", "BeginDownload", "Only Initialized download client can be started." },
        { "Initialized", "Pause", "Only downloading client can be paused." },
        { "Paused", "Pause", "Only downloading client can be paused." },
        { "Initialized", "Resume", "Only paused client can be resumed." },
        { "Completed", "BeginResume", "Only paused client can be resumed." },
        { "Paused without a path", "BeginResume", "not set DownloadPath yet." },
        { "Initialized without a path", "Download", "not set DownloadPath yet." },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void OperationsOutOfTurnAreRefused(string state, string operation, string message)
    {
        var server = Serve(ServerKind.ContentServer);
        var client = SmallBufferClient(server.Url);
        if (state.StartsWith("Paused", StringComparison.Ordinal))
        {
            PauseAfter(client, reports: 2);
            client.Download();
        }
        else if (state == "Completed")
        {
            client.Download();
        }
        // Cleared only now, because the run that leads to the paused state needs a path itself.
        if (state.EndsWith("without a path", StringComparison.Ordinal))
            client.DownloadPath = "";
        var before = client.Status;

        Action act = operation switch
        {
            "Download" => client.Download,
            "BeginDownload" => client.BeginDownload,
            "Pause" => client.Pause,
            "Resume" => client.Resume,
            _ => client.BeginResume,
        };

        // The refusal is thrown to the caller, for the Begin operations too, instead of being
        // reported through a completion.
        Assert.Equal(message, Assert.Throws<ApplicationException>(act).Message);
        Assert.Equal(before, client.Status);
    }

    /// <summary>
    /// The rows sit on or near the limits: an end one below the start, a buffer of 0, a cache one
    /// byte smaller than the buffer and a notification count of 0. Unlike an operation out of turn,
    /// a bad setting is not thrown from Download but arrives as the Error of the completions.
    /// </summary>
    [Theory]
    [InlineData(-1, HttpDownloadClient.OPEN_END, 4096, 4096, 1, "StartPoint cannot be less then 0. ")]
    [InlineData(10, 9, 4096, 4096, 1, "EndPoint cannot be less then StartPoint ")]
    [InlineData(0, HttpDownloadClient.OPEN_END, -1, 4096, 1, "BufferSize cannot be less then 0. ")]
    [InlineData(0, HttpDownloadClient.OPEN_END, 0, 4096, 1, "BufferSize cannot be less then 0. ")]
    [InlineData(0, HttpDownloadClient.OPEN_END, 4096, 4095, 1, "MaxCacheSize cannot be less then BufferSize ")]
    [InlineData(0, HttpDownloadClient.OPEN_END, 4096, 4096, 0, "BufferCountPerNotification cannot be less then 0. ")]
    [InlineData(0, HttpDownloadClient.OPEN_END, 4096, 4096, -3, "BufferCountPerNotification cannot be less then 0. ")]
    public void BadSettingsRefuseTheRunWithTheirArgumentError(int start, int end, int buffer, int cache, int perNotification, string message)
    {
        var server = Serve(ServerKind.ContentServer);
        var client = new HttpDownloadClient(server.Url, start, end, buffer, cache, perNotification) { DownloadPath = LocalPath };
        var record = new Recorder(client);
        client.CheckUrl();
        // Put back because CheckUrl has just reset the range; without this the start and end rows
        // would test nothing.
        client.StartPoint = start;
        client.EndPoint = end;
        // The address check would reset the range, so it counts as done.
        client.HasChecked = true;

        client.Download();

        Assert.Equal(DownloadStatus.Completed, client.Status);
        Assert.False(File.Exists(LocalPath));
        Assert.NotEmpty(record.Completions);
        Assert.All(record.Completions, c => Assert.Equal(message, Assert.IsType<ArgumentException>(c.Error).Message));
    }

    /// <summary>
    /// Here the address check is left to Download itself, which shows that it does not repair the
    /// count. Only the last completion is examined.
    /// </summary>
    [Fact]
    public void ANotificationCountOfZeroRefusesAFreshRun()
    {
        var server = Serve(ServerKind.ContentServer);
        var client = new HttpDownloadClient(server.Url, 0, HttpDownloadClient.OPEN_END, 4096, 4096, 0) { DownloadPath = LocalPath };
        var record = new Recorder(client);

        client.Download();

        Assert.Equal("BufferCountPerNotification cannot be less then 0. ", record.Completions[^1].Error?.Message);
        Assert.False(File.Exists(LocalPath));
    }

    [Fact]
    public void AMissingFileReportsTheHttpError()
    {
        var server = Serve(ServerKind.ContentServer);
        // The served folder holds just servant12.bin, so this name gives a 404.
        var client = new HttpDownloadClient(server.Url.Replace("servant12", "servant99", StringComparison.Ordinal)) { DownloadPath = LocalPath };
        var record = new Recorder(client);

        client.Download();

        Assert.Equal(System.Net.HttpStatusCode.NotFound, Assert.IsType<HttpRequestException>(record.Completions[^1].Error).StatusCode);
        Assert.False(File.Exists(LocalPath));
    }

    [Fact]
    public void TheDownloadersProxyCarriesEveryRequest()
    {
        var proxy = Serve(ServerKind.RangeServer);
        // Nothing listens on port 9 here: only the proxy can answer.
        var client = new HttpDownloadClient("http://127.0.0.1:9/servant12.bin")
        {
            DownloadPath = LocalPath,
            Proxy = new System.Net.WebProxy(new Uri(proxy.Url).GetLeftPart(UriPartial.Authority)),
        };

        client.Download();

        Assert.Equal(Source, File.ReadAllBytes(LocalPath));
        // One request for the address check and one for the download; a count of 1 would mean that
        // one of them had bypassed the proxy.
        Assert.Equal(2, proxy.Range!.Ranges.Count);
    }

    /// <summary>
    /// One report per 16 KiB buffer makes a pause land early: five full buffers are 81,920 of
    /// 3,145,851 bytes, leaving plenty to resume.
    /// </summary>
    private HttpDownloadClient SmallBufferClient(string url)
        => new(url, 0, HttpDownloadClient.OPEN_END, 16 * 1024, 32 * 1024, 1) { DownloadPath = LocalPath };

    /// <summary>
    /// The handler stays attached after the pause. Because it tests for equality and the count
    /// keeps rising, it pauses once and does not stop the resumed download again.
    /// </summary>
    private static void PauseAfter(HttpDownloadClient client, int reports)
    {
        int seen = 0;
        client.DownloadProgressChanged += (_, _) =>
        {
            if (++seen == reports)
                client.Pause();
        };
    }

    /// <summary>
    /// Each branch adds its server to _servers, so tests need not dispose it themselves. The
    /// content server's asynchronous start and stop are waited for here because the tests that call
    /// this are synchronous.
    /// </summary>
    private Served Serve(ServerKind kind)
    {
        switch (kind)
        {
            case ServerKind.ContentServer:
            {
                var host = Tavlo.ContentServer.ContentServerHost.StartAsync(ServedFolder).GetAwaiter().GetResult();
                var served = new Served(this, host.BaseUrl + "/servant12.bin", null, null, () => host.DisposeAsync().AsTask().GetAwaiter().GetResult());
                _servers.Add(served);
                return served;
            }
            case ServerKind.Nginx:
            {
                Skip.IfNot(NginxServer.IsInstalled, NginxServer.SkipMessage);
                var nginx = NginxServer.Start(ServedFolder);
                var served = new Served(this, nginx.BaseUrl + "/servant12.bin", null, nginx, nginx.Dispose);
                _servers.Add(served);
                return served;
            }
            default:
            {
                // This server answers from memory, so it is given the bytes and the date instead
                // of the folder.
                var range = new RangeFileServer(Source, File.GetLastWriteTimeUtc(ServedFile));
                var served = new Served(this, range.Url, range, null, range.Dispose);
                _servers.Add(served);
                return served;
            }
        }
    }

    /// <summary>
    /// Keeps the owning test instance so that Publish can change the expected Source together with
    /// the served file.
    /// </summary>
    private sealed class Served(DownloadClientTests owner, string url, RangeFileServer? range, NginxServer? nginx, Action stop) : IDisposable
    {
        public string Url { get; } = url;

        public RangeFileServer? Range { get; } = range;

        /// <summary>Replaces the remote file with a new version.</summary>
        public void Publish(byte[] body, DateTime lastModified)
        {
            owner.Source = body;
            if (Range is not null)
            {
                Range.Body = body;
                Range.LastModified = lastModified;
                return;
            }
            File.WriteAllBytes(owner.ServedFile, body);
            // Has to follow the write, which sets the modification time to the present.
            File.SetLastWriteTimeUtc(owner.ServedFile, lastModified);
        }

        /// <summary>Checks the Range header of the last download request, where the server records it.</summary>
        public void AssertLastRange(string expected)
        {
            if (Range is not null)
            {
                Assert.Equal(expected, Range.Ranges.Last());
                return;
            }
            // The content server offers no record of its requests, so for that kind the check
            // passes without looking at anything.
            if (nginx is null)
                return;
            // nginx writes a request's line once the reply has gone out; give it a moment.
            string last = "";
            // Polls up to 100 times at 50 ms, about five seconds in all, and returns as soon as
            // the newest line for the file ends with the quoted range.
            for (int i = 0; i < 100; i++)
            {
                var lines = nginx.AccessLog().Where(line => line.StartsWith("GET /servant12.bin ", StringComparison.Ordinal)).ToList();
                last = lines.Count == 0 ? "" : lines[^1];
                if (last.EndsWith($"\"{expected}\"", StringComparison.Ordinal))
                    return;
                Thread.Sleep(50);
            }
            Assert.Fail($"nginx saw no request with Range {expected}; last was: {last}");
        }

        public void Dispose() => stop();
    }

    /// <summary>
    /// Collects what a client reports. It must be created before the run starts, or the first
    /// status changes are missed.
    /// </summary>
    private sealed class Recorder
    {
        public Recorder(HttpDownloadClient client)
        {
            // The status is read from the client when the event fires, so the list holds the
            // states in the order they were passed through.
            client.StatusChanged += (_, _) => Statuses.Add(client.Status);
            client.DownloadProgressChanged += (_, e) => Progress.Add(e);
            client.DownloadCompleted += (_, e) =>
            {
                Completions.Add(e);
                CompletionThreads.Add(Environment.CurrentManagedThreadId);
                // Set last, so that a waiting test finds the completion and its thread already
                // recorded. A failed run can raise a second completion after this.
                Done.Set();
            };
        }

        public List<DownloadStatus> Statuses { get; } = [];

        public List<WebDownloadProgressChangedEventArgs> Progress { get; } = [];

        public List<WebDownloadCompletedEventArgs> Completions { get; } = [];

        public ConcurrentBag<int> CompletionThreads { get; } = [];

        public ManualResetEventSlim Done { get; } = new();
    }
}
