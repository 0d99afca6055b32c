using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using Tavlo.Engine.Logging;
using Tavlo.Engine.Net;

namespace Tavlo.Engine.Tests.Net;

public sealed class HttpFetcherTests : IDisposable
{
    // Loopback fetches end in milliseconds; a loaded machine may still starve them for seconds.
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly MemoryLogSink _sink = new();
    private readonly HttpFetcher _fetcher;
    private readonly string _folder = Directory.CreateTempSubdirectory("tavlo-fetch-").FullName;

    public HttpFetcherTests() => _fetcher = new HttpFetcher(new Log(_sink));

    public void Dispose()
    {
        _fetcher.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>Steps frames (a poll each, a short nap between) until the condition holds; fails after <see cref="Patience"/>.</summary>
    private static void PollUntil(HttpFetcher fetcher, Func<bool> condition)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        for (int frame = 0; ; frame++)
        {
            fetcher.Poll();
            if (condition())
                return;
            if (waited.Elapsed > Patience)
                Assert.Fail($"Condition not reached within {Patience} ({frame} frames)");
            Thread.Sleep(2);
        }
    }

    private HttpFetch Fetch(string url, HttpFetcher? fetcher = null)
    {
        fetcher ??= _fetcher;
        var fetch = fetcher.Get(url);
        PollUntil(fetcher, () => fetch.IsDone);
        return fetch;
    }

    private static byte[] Pattern(int length)
    {
        var bytes = new byte[length];
        new Random(42).NextBytes(bytes);
        return bytes;
    }

    [Fact]
    public void ProgressRisesFrameByFrameAndTheBytesArriveIntact()
    {
        byte[] body = Pattern(4 * 1024 * 1024 + 123);
        using var secondHalf = new SemaphoreSlim(0);
        using var server = new LoopbackHttpServer(async (_, stream) =>
        {
            await LoopbackHttpServer.WriteHeadAsync(stream, "200 OK", body.Length);
            for (int offset = 0; offset < body.Length; offset += 32 * 1024)
            {
                if (offset == body.Length / 2 / (32 * 1024) * (32 * 1024))
                    await secondHalf.WaitAsync();
                await stream.WriteAsync(body.AsMemory(offset, Math.Min(32 * 1024, body.Length - offset)));
            }
        });

        var fetch = _fetcher.Get(server.Url("/archive.bin"));
        Assert.False(fetch.IsDone);
        Assert.Equal(0f, fetch.Progress);

        PollUntil(_fetcher, () => fetch.Progress > 0.3f);
        float partial = fetch.Progress;
        Thread.Sleep(20);
        // Without a poll nothing moves, even though the worker may have read more.
        Assert.Equal(partial, fetch.Progress);
        Assert.False(fetch.IsDone);
        Assert.True(partial < 0.6f, $"progress {partial} ran past the held-back half");
        Assert.Equal(200, fetch.StatusCode);
        Assert.Null(fetch.Bytes);

        secondHalf.Release();
        var seen = new List<float>();
        PollUntil(_fetcher, () =>
        {
            seen.Add(fetch.Progress);
            return fetch.IsDone;
        });

        Assert.Null(fetch.Error);
        Assert.Equal(1f, fetch.Progress);
        Assert.Equal(seen.OrderBy(p => p), seen);
        Assert.Equal(body, fetch.Bytes);
    }

    // "/short.bin" promises the whole body and ends after 1,000 bytes; any other path gets it whole.
    private static LoopbackHttpServer ServingWithACutReply(byte[] body) => new((request, stream) => request.Path == "/short.bin"
        ? LoopbackHttpServer.WriteHeadAsync(stream, "200 OK", body.Length).ContinueWith(_ => stream.WriteAsync(body.AsMemory(0, 1000)).AsTask()).Unwrap()
        : LoopbackHttpServer.WriteReplyAsync(stream, "200 OK", body));

    [Fact]
    public void AFetchIntoAFileStreamsTheReplyThereAndTellsAFailedWriteFromAFailedFetch()
    {
        byte[] body = Pattern(300 * 1024 + 7);
        using var server = ServingWithACutReply(body);
        string target = Path.Combine(_folder, "archive.bin");

        var stored = _fetcher.GetToFile(server.Url("/archive.bin"), target);
        var unwritable = _fetcher.GetToFile(server.Url("/archive.bin"), Path.Combine(_folder, "no-such-folder", "archive.bin"));
        var cut = _fetcher.GetToFile(server.Url("/short.bin"), Path.Combine(_folder, "short.bin"));
        PollUntil(_fetcher, () => stored.IsDone && unwritable.IsDone && cut.IsDone);

        Assert.Equal((null, false, 1f), (stored.Error, stored.WriteFailed, stored.Progress));
        Assert.Null(stored.Bytes);
        Assert.Equal(body, File.ReadAllBytes(target));
        Assert.True(unwritable.WriteFailed);
        Assert.StartsWith("Writing ", unwritable.Error);
        Assert.False(cut.WriteFailed);
        Assert.NotNull(cut.Error);
    }

    [Fact]
    public void TheStoreStepSeesTheWholeFileBeforeTheFetchIsDoneAndWhatItThrowsFailsTheFetch()
    {
        byte[] body = Pattern(200 * 1024 + 3);
        using var server = ServingWithACutReply(body);
        var seen = new System.Collections.Concurrent.ConcurrentDictionary<string, byte[]>();
        Action<string> moveTo(string final, Exception? refusal = null) => temp =>
        {
            seen[final] = File.ReadAllBytes(temp);
            if (refusal is not null)
                throw refusal;
            File.Move(temp, final);
        };
        string Named(string name) => Path.Combine(_folder, name);

        var stored = _fetcher.GetToFile(server.Url("/archive.bin"), Named("a.temp"), store: moveTo(Named("a.bin")));
        var refused = _fetcher.GetToFile(server.Url("/archive.bin"), Named("b.temp"), store: moveTo(Named("b.bin"), new InvalidDataException("not an archive")));
        var full = _fetcher.GetToFile(server.Url("/archive.bin"), Named("c.temp"), store: moveTo(Named("c.bin"), new IOException("disk full")));
        var cut = _fetcher.GetToFile(server.Url("/short.bin"), Named("d.temp"), store: moveTo(Named("d.bin")));
        PollUntil(_fetcher, () => stored.IsDone && refused.IsDone && full.IsDone && cut.IsDone);

        Assert.Equal((null, false, (long)body.Length), (stored.Error, stored.WriteFailed, stored.BytesReceived));
        Assert.Equal(body, seen[Named("a.bin")]);
        Assert.Equal(body, File.ReadAllBytes(Named("a.bin")));
        Assert.False(File.Exists(Named("a.temp")));
        Assert.Equal(("not an archive", false), (refused.Error, refused.WriteFailed));
        Assert.True(full.WriteFailed);
        Assert.EndsWith("disk full", full.Error);
        // A reply cut short never reaches the store step.
        Assert.NotNull(cut.Error);
        Assert.False(seen.ContainsKey(Named("d.bin")));
        Assert.False(File.Exists(Named("d.bin")));
    }

    [Fact]
    public void FetchesSharingConnectionsRunOnlySoManyAtOnce()
    {
        int open = 0, mostOpen = 0;
        using var server = new LoopbackHttpServer(async (_, stream) =>
        {
            int now = Interlocked.Increment(ref open);
            InterlockedMax(ref mostOpen, now);
            await Task.Delay(30);
            Interlocked.Decrement(ref open);
            await LoopbackHttpServer.WriteReplyAsync(stream, "200 OK", "x"u8.ToArray());
        });
        var connections = new SemaphoreSlim(2);

        var fetches = Enumerable.Range(0, 6).Select(i => _fetcher.GetToFile(server.Url($"/{i}.bin"), Path.Combine(_folder, $"{i}.bin"), connections)).ToList();
        PollUntil(_fetcher, () => fetches.All(f => f.IsDone));

        Assert.All(fetches, f => Assert.Null(f.Error));
        Assert.InRange(mostOpen, 1, 2);
        Assert.Equal(2, connections.CurrentCount);
    }

    private static void InterlockedMax(ref int target, int value)
    {
        int seen;
        while (value > (seen = Volatile.Read(ref target)) && Interlocked.CompareExchange(ref target, value, seen) != seen)
        {
        }
    }

    [Fact]
    public void TextIsUtf8WithoutAByteOrderMarkAndAnUnknownLengthStillCompletes()
    {
        byte[] body = [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("\"EVT-WARN-7Q2M9X4\"\r\nサーバー")];
        using var server = new LoopbackHttpServer(async (_, stream) =>
        {
            // No Content-Length: the reply ends when the connection closes.
            await LoopbackHttpServer.WriteHeadAsync(stream, "200 OK", null);
            await stream.WriteAsync(body);
        });

        var fetch = Fetch(server.Url("/status"));

        Assert.Null(fetch.Error);
        Assert.Equal("\"EVT-WARN-7Q2M9X4\"\r\nサーバー", fetch.Text);
        Assert.Equal(body, fetch.Bytes);
        Assert.Equal(1f, fetch.Progress);
    }

    [Fact]
    public void ANonSuccessReplyGivesItsStatusAndAnErrorTextAndIsLogged()
    {
        using var server = new LoopbackHttpServer((_, stream) =>
            LoopbackHttpServer.WriteReplyAsync(stream, "404 Not Found", Encoding.UTF8.GetBytes("no such file")));

        var fetch = Fetch(server.Url("/missing.bin"));

        Assert.Equal(404, fetch.StatusCode);
        Assert.Equal("HTTP 404 Not Found", fetch.Error);
        Assert.Null(fetch.Bytes);
        Assert.Null(fetch.Text);
        Assert.True(_sink.Contains(LogLevel.Warning, $"{server.Url("/missing.bin")}: HTTP 404 Not Found"));
    }

    [Fact]
    public void RedirectsAreFollowedOnlyToAllowedAddresses()
    {
        using var server = new LoopbackHttpServer((request, stream) => request.Path switch
        {
            "/old" => LoopbackHttpServer.WriteReplyAsync(stream, "302 Found", [], "Location: /new"),
            "/new" => LoopbackHttpServer.WriteReplyAsync(stream, "200 OK", "moved"u8.ToArray()),
            "/away" => LoopbackHttpServer.WriteReplyAsync(stream, "301 Moved Permanently", [], "Location: http://content.example.org/status"),
            _ => LoopbackHttpServer.WriteReplyAsync(stream, "307 Temporary Redirect", [], "Location: /loop"),
        });

        Assert.Equal("moved", Fetch(server.Url("/old")).Text);

        var away = Fetch(server.Url("/away"));
        Assert.StartsWith("Redirect refused: Plain http is only allowed", away.Error);
        Assert.Null(away.Bytes);

        Assert.StartsWith("Too many redirects", Fetch(server.Url("/loop")).Error);
    }

    [Fact]
    public void HttpsChecksTheServerCertificate()
    {
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var names = new SubjectAlternativeNameBuilder();
        names.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(names.Build());
        using var selfSigned = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
        // Export and re-import so that the private key is usable by the TLS server on every platform.
        using var certificate = X509CertificateLoader.LoadPkcs12(selfSigned.Export(X509ContentType.Pfx), null);
        bool served = false;
        using var server = new LoopbackHttpServer((_, stream) =>
        {
            served = true;
            return LoopbackHttpServer.WriteReplyAsync(stream, "200 OK", "secret"u8.ToArray());
        }, certificate);

        var fetch = Fetch(server.Url("/status"));

        Assert.Contains("SSL", fetch.Error);
        Assert.Null(fetch.Bytes);
        Assert.False(served);
    }

    [Fact]
    public void ARefusedConnectionIsAnErrorWithoutStatus()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();

        var fetch = Fetch($"http://127.0.0.1:{port}/status");

        Assert.Equal(0, fetch.StatusCode);
        Assert.Contains("refused", fetch.Error, StringComparison.OrdinalIgnoreCase);
        Assert.True(_sink.Contains(LogLevel.Warning, "HTTP fetch failed"));
    }

    [Theory]
    [InlineData("http://content.example.org/status", "Plain http is only allowed")]
    [InlineData("http://10.1.2.3:8642/status", "Plain http is only allowed")]
    [InlineData("ftp://content.example.org/status", "Unsupported address")]
    [InlineData("http://master:hunter2@content.example.org/status", "Plain http is only allowed")]
    [InlineData("relative/status.txt", "Not an absolute address or path")]
    public void RefusedAddressesFailOnTheNextPollWithoutAnyRequest(string url, string error)
    {
        var fetch = _fetcher.Get(url);
        Assert.False(fetch.IsDone);

        _fetcher.Poll();

        Assert.True(fetch.IsDone);
        Assert.StartsWith(error, fetch.Error);
        Assert.True(_sink.Contains(LogLevel.Warning, error));
        Assert.DoesNotContain(_sink.Entries, e => e.Message.Contains("hunter2", StringComparison.Ordinal));
        Assert.DoesNotContain("hunter2", fetch.Error);
    }

    [Fact]
    public void LocalFilesReadByPathOrFileAddressAndAMissingOneFails()
    {
        byte[] content = Pattern(300_000);
        string path = Path.Combine(_folder, "資料 archive.bin");
        File.WriteAllBytes(path, content);

        Assert.Equal(content, Fetch(path).Bytes);
        var byAddress = Fetch(new Uri(path).AbsoluteUri);
        Assert.Equal(content, byAddress.Bytes);
        Assert.Equal(1f, byAddress.Progress);
        Assert.Equal(0, byAddress.StatusCode);

        string missing = Path.Combine(_folder, "nothing", "here.txt");
        var fetch = Fetch(missing);
        Assert.Equal($"File not found: {missing}", fetch.Error);
        Assert.Null(fetch.Bytes);
        Assert.True(_sink.Contains(LogLevel.Warning, $"File not found: {missing}"));
    }

    [Fact]
    public void RepliesOverTheSizeCapFail()
    {
        using var capped = new HttpFetcher(new Log(_sink), maxBodyBytes: 1000);
        byte[] body = Pattern(5000);
        using var server = new LoopbackHttpServer(async (request, stream) =>
        {
            await LoopbackHttpServer.WriteHeadAsync(stream, "200 OK", request.Path == "/declared" ? body.Length : null);
            await stream.WriteAsync(body);
        });
        string file = Path.Combine(_folder, "big.bin");
        File.WriteAllBytes(file, body);

        foreach (string url in new[] { server.Url("/declared"), server.Url("/undeclared"), file })
        {
            var fetch = Fetch(url, capped);
            Assert.StartsWith("Reply too large", fetch.Error);
            Assert.Null(fetch.Bytes);
        }
        Assert.Equal(Pattern(5000), Fetch(file).Bytes);
    }

    [Fact]
    public void AStalledReplyCanBeAbortedOrTimesOut()
    {
        using var release = new CancellationTokenSource();
        using var server = new LoopbackHttpServer(async (_, stream) =>
        {
            await LoopbackHttpServer.WriteHeadAsync(stream, "200 OK", 100);
            await stream.WriteAsync(new byte[10]);
            await Task.Delay(Timeout.Infinite, release.Token);
        });

        var aborted = _fetcher.Get(server.Url("/stall"));
        PollUntil(_fetcher, () => aborted.Progress > 0);
        aborted.Abort();
        Assert.False(aborted.IsDone);
        _fetcher.Poll();
        Assert.True(aborted.IsDone);
        Assert.Equal("Aborted", aborted.Error);
        Assert.True(_sink.Contains(LogLevel.Info, "HTTP fetch aborted"));
        Assert.False(_sink.Contains(LogLevel.Warning, "Aborted"));

        using var impatient = new HttpFetcher(new Log(_sink), timeout: TimeSpan.FromMilliseconds(200));
        var timedOut = Fetch(server.Url("/stall"), impatient);
        Assert.StartsWith("Timed out", timedOut.Error);
        Assert.Equal(0.1f, timedOut.Progress);
        release.Cancel();
    }
}
