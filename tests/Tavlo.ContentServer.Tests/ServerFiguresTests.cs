using System.Globalization;
using System.Net;

namespace Tavlo.ContentServer.Tests;

public sealed class ServerFiguresTests : IAsyncLifetime
{
    private readonly ServedFolder _folder = new();
    private readonly TestClock _clock = new(DateTimeOffset.Parse("2027-04-01T10:00:00Z", CultureInfo.InvariantCulture));
    private ContentServerHost _host = null!;

    public async Task InitializeAsync()
        => _host = await ContentServerHost.StartAsync(_folder.Root, 0, new ContentServerOptions { Time = _clock });

    public async Task DisposeAsync()
    {
        await _host.DisposeAsync();
        _folder.Dispose();
    }

    private string Url(string name) => _host.BaseUrl + "/" + name;

    private long Length(string name) => new FileInfo(Path.Combine(_folder.Root, name)).Length;

    [Fact]
    public async Task AFirstRunCountsWhenOneClientHasEveryArchiveButTheEnding()
    {
        using var player = LoopbackClient.From("127.0.0.2");
        using var other = LoopbackClient.From("127.0.0.3");

        Assert.Equal(["servant1.bin", "servant2.bin"], _host.Figures.Archives.Keys.Order());
        await player.FetchAsync(Url("servant1.bin"));
        await other.FetchAsync(Url("servant2.bin"));
        // Resumed in two ranges: the bytes add up to the whole archive.
        await player.FetchAsync(Url("servant2.bin"), 0, 99_999);
        Assert.Equal(0, _host.Figures.Snapshot().FirstRunDownloads);
        await player.FetchAsync(Url("servant2.bin"), 100_000, null);

        var figures = _host.Figures.Snapshot();
        Assert.Equal(1, figures.FirstRunDownloads);
        var servant2 = figures.Files.Single(file => file.Name == "servant2.bin");
        Assert.Equal((3, 2 * Length("servant2.bin")), (servant2.MinuteRequests, servant2.MinuteBytes));
        Assert.Equal(figures.Files.OrderByDescending(file => file.HourBytes).Select(file => file.Name), figures.Files.Select(file => file.Name));
    }

    [Fact]
    public async Task FiguresLeaveTheMinuteAndThenTheHour()
    {
        using var http = new HttpClient();
        await http.FetchAsync(Url("servant1.bin"));
        await http.FetchAsync(Url("ending_a.bin"), 0, 99);

        _clock.Advance(TimeSpan.FromSeconds(61));
        var later = _host.Figures.Snapshot();
        var servant1 = later.Files.Single(file => file.Name == "servant1.bin");
        Assert.Equal((0, 0, 1, Length("servant1.bin")), (servant1.MinuteRequests, servant1.MinuteBytes, servant1.HourRequests, servant1.HourBytes));
        Assert.Equal(100, later.Files.Single(file => file.Name == "ending_a.bin").HourBytes);
        Assert.Equal(2, later.RequestsPerMinute[^2]);
        Assert.Equal(0, later.RequestsPerMinute[^1]);

        _clock.Advance(TimeSpan.FromMinutes(60));
        var gone = _host.Figures.Snapshot();
        Assert.Empty(gone.Files);
        Assert.All(gone.RequestsPerMinute, count => Assert.Equal(0, count));
    }

    [Fact]
    public async Task PlayersOnlineAreThoseThatPolledTheStatusInTheLastFiveMinutes()
    {
        using var first = LoopbackClient.From("127.0.0.2");
        using var second = LoopbackClient.From("127.0.0.3");
        await first.FetchAsync(Url("status"));
        await first.FetchAsync(Url("status"));
        await second.FetchAsync(Url("status"));
        Assert.Equal(2, _host.Figures.Snapshot().Online);

        _clock.Advance(TimeSpan.FromMinutes(4));
        await second.FetchAsync(Url("status"));
        _clock.Advance(TimeSpan.FromSeconds(61));

        Assert.Equal(1, _host.Figures.Snapshot().Online);
        _clock.Advance(TimeSpan.FromMinutes(5));
        Assert.Equal(0, _host.Figures.Snapshot().Online);
    }

    [Fact]
    public async Task ClientErrorsAreCountedAndMissingFilesAreNotListed()
    {
        using var http = new HttpClient();
        foreach (string path in new[] { "missing.bin", "..%2fserver-audit.log", ".status.writing" })
            Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync(Url(path))).StatusCode);
        using var beyond = new HttpRequestMessage(HttpMethod.Get, Url("servant1.bin")) { Headers = { Range = new(900_000, null) } };
        Assert.Equal(HttpStatusCode.RequestedRangeNotSatisfiable, (await http.SendAsync(beyond)).StatusCode);

        var figures = _host.Figures.Snapshot();
        Assert.Equal((4, 4, 0), (figures.ClientErrorsLastMinute, figures.ClientErrorsLastHour, figures.ServerErrorsLastHour));
        Assert.Empty(figures.Files);
    }
}
