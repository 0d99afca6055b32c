using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using Tavlo.ContentServer;
using Tavlo.Settings;

namespace Tavlo.Game.Tests;

public sealed class ContentServerHostTests : IAsyncLifetime
{
    private static readonly HttpClient http = new();

    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("tavlo-content-");
    private readonly byte[] _archive = RandomNumberGenerator.GetBytes(300_000);
    private ContentServerHost _host = null!;

    private string Root => Path.Combine(_folder.FullName, "server");

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(Root);
        File.WriteAllBytes(Path.Combine(Root, "servant12.bin"), _archive);
        File.WriteAllText(Path.Combine(Root, "get-eventurl.txt"), "{\"androidurl\":\"http://127.0.0.1/ending.bin\"}");
        File.WriteAllText(Path.Combine(Root, "status"), "EVTWARN7Q2M9X4KA");
        File.WriteAllBytes(Path.Combine(Root, "notes.dat"), [1, 2, 3]);
        File.WriteAllText(Path.Combine(_folder.FullName, "secret.txt"), "outside the root");
        _host = await ContentServerHost.StartAsync(Root);
    }

    public async Task DisposeAsync()
    {
        await _host.DisposeAsync();
        _folder.Delete(recursive: true);
    }

    [Theory]
    [InlineData("/servant12.bin", null, 0, 299_999, "application/octet-stream")]
    [InlineData("/servant12.bin", "bytes=100-199", 100, 199, "application/octet-stream")]
    [InlineData("/servant12.bin", "bytes=250000-", 250_000, 299_999, "application/octet-stream")]
    [InlineData("/servant12.bin", "bytes=-10", 299_990, 299_999, "application/octet-stream")]
    [InlineData("/status", null, 0, 15, "text/plain; charset=utf-8")]
    [InlineData("/status", "bytes=4-7", 4, 7, "text/plain; charset=utf-8")]
    [InlineData("/get-eventurl.txt", "bytes=0-0", 0, 0, "text/plain; charset=utf-8")]
    [InlineData("/notes.dat", null, 0, 2, "application/octet-stream")]
    public async Task ServesBodiesWithLengthLastModifiedAndRanges(string path, string? range, int from, int to, string contentType)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, _host.BaseUrl + path);
        if (range is not null)
            request.Headers.Range = RangeHeaderValue.Parse(range);
        using var response = await http.SendAsync(request);

        byte[] file = File.ReadAllBytes(Path.Combine(Root, path.TrimStart('/')));
        Assert.Equal(range is null ? HttpStatusCode.OK : HttpStatusCode.PartialContent, response.StatusCode);
        Assert.Equal(file[from..(to + 1)], await response.Content.ReadAsByteArrayAsync());
        Assert.Equal(to - from + 1, response.Content.Headers.ContentLength);
        Assert.Equal(contentType, response.Content.Headers.ContentType?.ToString());
        Assert.Contains("bytes", response.Headers.AcceptRanges);
        var modified = new DateTimeOffset(File.GetLastWriteTimeUtc(Path.Combine(Root, path.TrimStart('/'))));
        Assert.Equal(modified.ToUnixTimeSeconds(), response.Content.Headers.LastModified?.ToUnixTimeSeconds());
        if (range is not null)
            Assert.Equal($"bytes {from}-{to}/{file.Length}", response.Content.Headers.ContentRange?.ToString());
    }

    [Theory]
    [InlineData("/secret.txt")]
    [InlineData("/../secret.txt")]
    [InlineData("/%2e%2e/secret.txt")]
    [InlineData("/%2E%2E%2Fsecret.txt")]
    [InlineData("/..%2fsecret.txt")]
    [InlineData("/server/..%2f..%2fsecret.txt")]
    [InlineData("/..%5csecret.txt")]
    [InlineData("/missing.bin")]
    public async Task NothingOutsideTheRootIsServed(string rawPath)
    {
        // Sent byte for byte: HttpClient would resolve the dot segments itself.
        var (status, body) = await RawGetAsync(new Uri(_host.BaseUrl).Port, rawPath);

        Assert.Equal(404, status);
        Assert.DoesNotContain("outside the root", body, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("/linked-file.txt")]
    [InlineData("/linked-folder/secret.txt")]
    [InlineData("/linked-etc/passwd")]
    [InlineData("/status-link")]
    [InlineData("/alias.bin")]
    public async Task ALinkServesNothing(string rawPath)
    {
        // Even a link that stays inside: the server would announce the link's length, not the file's.
        File.CreateSymbolicLink(Path.Combine(Root, "alias.bin"), "servant12.bin");
        File.CreateSymbolicLink(Path.Combine(Root, "linked-file.txt"), Path.Combine(_folder.FullName, "secret.txt"));
        Directory.CreateSymbolicLink(Path.Combine(Root, "linked-folder"), _folder.FullName);
        Directory.CreateSymbolicLink(Path.Combine(Root, "linked-etc"), "/etc");
        File.CreateSymbolicLink(Path.Combine(Root, "status-link"), "../secret.txt");

        var (status, body) = await RawGetAsync(new Uri(_host.BaseUrl).Port, rawPath);

        Assert.Equal(404, status);
        Assert.DoesNotContain("outside the root", body, StringComparison.Ordinal);
        Assert.DoesNotContain("root:", body, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("items=0-5")]
    [InlineData("pages=1-2")]
    public async Task ARangeInAnotherUnitIsIgnored(string range)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, _host.BaseUrl + "/servant12.bin");
        request.Headers.TryAddWithoutValidation("Range", range);
        using var response = await http.SendAsync(request);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(_archive, await response.Content.ReadAsByteArrayAsync());
    }

    [Theory]
    [InlineData("normal", "normal")]
    [InlineData("warning", "EVTWARN7Q2M9X4KA")]
    [InlineData("ended", "EVTDONE3K8P5W1ZB")]
    public async Task StatusRewriteTakesEffectOnTheNextRequest(string status, string expected)
    {
        var settings = new TavloSettings();
        await http.GetStringAsync(_host.BaseUrl + "/status");

        StatusFile.Write(Root, status, settings);

        Assert.Equal(expected, File.ReadAllText(Path.Combine(Root, "status")));
        Assert.Equal(expected, await http.GetStringAsync(_host.BaseUrl + "/status"));
    }

    [Fact]
    public void StatusRewriteRefusesAnUnknownStatusAndKeepsTheFile()
    {
        var error = Assert.Throws<ArgumentException>(() => StatusFile.Write(Root, "paused", new TavloSettings()));

        Assert.Contains("\"paused\"", error.Message, StringComparison.Ordinal);
        Assert.Equal("EVTWARN7Q2M9X4KA", File.ReadAllText(Path.Combine(Root, "status")));
    }

    [Fact]
    public void ProgramStatusOptionWritesTheCodeAndSwitchesTheEndingReplyWithIt()
    {
        const string endingReply = "{\"androidurl\":\"/ending_a.bin\"}";
        File.WriteAllText(Path.Combine(Root, EventUrlFile.EndingReplyFileName), endingReply);
        string eventUrl = Path.Combine(Root, EventUrlFile.FileName);

        Assert.Equal(0, Program.Main(["--root", Root, "--status", "ended"]));
        Assert.Equal(TavloSettings.Load().StatusEndedCode, File.ReadAllText(Path.Combine(Root, "status")));
        Assert.Equal(endingReply, File.ReadAllText(eventUrl));

        Assert.Equal(0, Program.Main(["--root", Root, "--status", "normal"]));
        Assert.Equal(StatusFile.NormalText, File.ReadAllText(Path.Combine(Root, "status")));
        Assert.Equal("-1", File.ReadAllText(eventUrl));

        // Without the ending reply beside it, the event-URL file is left alone.
        File.Delete(Path.Combine(Root, EventUrlFile.EndingReplyFileName));
        Assert.Equal(0, Program.Main(["--root", Root, "--status", "warning"]));
        Assert.Equal("-1", File.ReadAllText(eventUrl));
    }

    [Theory]
    [InlineData("--status", "warning")]
    [InlineData("--root")]
    [InlineData("--root", "ROOT", "--status", "over")]
    [InlineData("--root", "ROOT", "--port", "70000")]
    [InlineData("--root", "ROOT", "--colour", "red")]
    public void ProgramRefusesBadArguments(params string[] args)
    {
        int code = Program.Main(args.Select(arg => arg == "ROOT" ? Root : arg).ToArray());

        Assert.Equal(2, code);
        Assert.Equal("EVTWARN7Q2M9X4KA", File.ReadAllText(Path.Combine(Root, "status")));
    }

    [Fact]
    public async Task StartingOnAMissingFolderFailsAndStoppingClosesThePort()
    {
        await Assert.ThrowsAsync<DirectoryNotFoundException>(() => ContentServerHost.StartAsync(Path.Combine(Root, "nope")));

        Assert.Matches(@"^http://127\.0\.0\.1:\d+$", _host.BaseUrl);
        await _host.StopAsync();
        await Assert.ThrowsAsync<HttpRequestException>(() => http.GetAsync(_host.BaseUrl + "/status"));
    }

    [SkippableFact]
    public async Task NginxServesTheSameFolderByteIdentically()
    {
        Skip.IfNot(NginxServer.IsInstalled, NginxServer.SkipMessage);
        using var nginx = NginxServer.Start(Root);

        foreach (string name in Directory.GetFiles(Root).Select(path => Path.GetFileName(path)))
        {
            foreach (string? range in new[] { null, "bytes=1-2", "bytes=2-", "bytes=-2" })
            {
                var ours = await FetchAsync(_host.BaseUrl + "/" + name, range);
                var theirs = await FetchAsync(nginx.BaseUrl + "/" + name, range);
                Assert.Equal(ours.head, theirs.head);
                Assert.Equal(ours.body, theirs.body);
            }
        }
    }

    private static async Task<((HttpStatusCode, string?, long?) head, byte[] body)> FetchAsync(string url, string? range)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, url);
        if (range is not null)
            request.Headers.Range = RangeHeaderValue.Parse(range);
        using var response = await http.SendAsync(request);
        var head = (response.StatusCode, response.Content.Headers.ContentRange?.ToString(), response.Content.Headers.ContentLength);
        return (head, await response.Content.ReadAsByteArrayAsync());
    }

    private static async Task<(int status, string body)> RawGetAsync(int port, string rawPath)
    {
        using var client = new TcpClient();
        await client.ConnectAsync(IPAddress.Loopback, port);
        var stream = client.GetStream();
        await stream.WriteAsync(Encoding.ASCII.GetBytes($"GET {rawPath} HTTP/1.1\r\nHost: 127.0.0.1\r\nConnection: close\r\n\r\n"));
        string reply = await new StreamReader(stream, Encoding.UTF8).ReadToEndAsync();
        return (int.Parse(reply.Split(' ')[1], CultureInfo.InvariantCulture), reply);
    }
}
