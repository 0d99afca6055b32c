using System.Net;
using Tavlo.Settings;

namespace Tavlo.ContentServer.Tests;

public sealed class ConsoleAccessTests : IAsyncLifetime
{
    private const string Password = "kappa-7-operator";

    private static readonly TavloSettings Settings = new TavloSettings().With(operatorPassword: Password);

    private readonly ServedFolder _folder = new();
    private ContentServerHost _host = null!;
    private ConsoleClient _client = null!;

    public async Task InitializeAsync()
    {
        _host = await ContentServerHost.StartAsync(_folder.Root, 0, new ContentServerOptions { Settings = Settings });
        _client = new ConsoleClient(_host.BaseUrl);
    }

    public async Task DisposeAsync()
    {
        _client.Dispose();
        await _host.DisposeAsync();
        _folder.Dispose();
    }

    [Fact]
    public async Task WithoutAPasswordThereIsNoConsoleAtAll()
    {
        await using var host = await ContentServerHost.StartAsync(_folder.Root, 0, new ContentServerOptions());
        using var client = new ConsoleClient(host.BaseUrl);

        foreach (string path in new[] { "/console", "/console/login", "/console/figures", "/console/console.js" })
            Assert.Equal(HttpStatusCode.NotFound, (await client.GetAsync(path)).StatusCode);
        var post = await client.PostAsync("/console/status", ("period", "ended"));
        Assert.Equal(HttpStatusCode.NotFound, post.StatusCode);
        Assert.Equal("normal", _folder.Read("status"));
    }

    [Fact]
    public async Task ALoginOpensTheConsoleInAStrictHttpOnlySessionCookie()
    {
        Assert.Equal("/console/login", (await _client.GetAsync("/console")).Headers.Location?.OriginalString);

        var login = await _client.LogInAsync(Password);

        Assert.Equal(HttpStatusCode.Redirect, login.StatusCode);
        string cookie = login.Headers.GetValues("Set-Cookie").Single(c => c.StartsWith("tavlo-console=", StringComparison.Ordinal));
        Assert.Contains("path=/console", cookie, StringComparison.OrdinalIgnoreCase);
        Assert.Contains("httponly", cookie, StringComparison.OrdinalIgnoreCase);
        Assert.Contains("samesite=strict", cookie, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("expires", cookie, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("secure", cookie, StringComparison.OrdinalIgnoreCase);
        var page = await _client.GetAsync("/console");
        Assert.Equal(HttpStatusCode.OK, page.StatusCode);
        Assert.Contains("data-period=\"normal\"", await page.Content.ReadAsStringAsync(), StringComparison.Ordinal);
    }

    [Fact]
    public async Task BehindAnHttpsProxyTheSessionCookieIsSecure()
    {
        using var http = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false, UseCookies = false });
        using var form = await http.GetAsync(_host.BaseUrl + "/console/login");
        string token = System.Text.RegularExpressions.Regex.Match(await form.Content.ReadAsStringAsync(), "name=\"__RequestVerificationToken\" value=\"([^\"]+)\"").Groups[1].Value;
        using var login = new HttpRequestMessage(HttpMethod.Post, _host.BaseUrl + "/console/login")
        {
            Content = new FormUrlEncodedContent([KeyValuePair.Create("__RequestVerificationToken", token), KeyValuePair.Create("password", Password)]),
        };
        login.Headers.Add("Cookie", string.Join("; ", form.Headers.GetValues("Set-Cookie").Select(c => c.Split(';')[0])));
        login.Headers.Add("X-Forwarded-Proto", "https");
        login.Headers.Add("X-Forwarded-For", "203.0.113.7");

        using var reply = await http.SendAsync(login);

        Assert.Equal(HttpStatusCode.Redirect, reply.StatusCode);
        string cookie = reply.Headers.GetValues("Set-Cookie").Single(c => c.StartsWith("tavlo-console=", StringComparison.Ordinal));
        Assert.Contains("secure", cookie, StringComparison.OrdinalIgnoreCase);
    }

    [Theory]
    [InlineData("")]
    [InlineData("kappa-7-operato")]
    [InlineData("kappa-7-operator ")]
    [InlineData("KAPPA-7-OPERATOR")]
    public async Task AWrongPasswordIsRefusedWithoutSayingMore(string attempt)
    {
        var login = await _client.LogInAsync(attempt);

        Assert.Equal(HttpStatusCode.Unauthorized, login.StatusCode);
        Assert.False(login.Headers.TryGetValues("Set-Cookie", out var cookies) && cookies.Any(c => c.StartsWith("tavlo-console=", StringComparison.Ordinal)));
        string page = await login.Content.ReadAsStringAsync();
        Assert.Contains("ログインできませんでした。", page, StringComparison.Ordinal);
        Assert.DoesNotContain(Password, page, StringComparison.Ordinal);
        Assert.NotEqual(HttpStatusCode.OK, (await _client.GetAsync("/console/figures")).StatusCode);
    }

    [Fact]
    public async Task ALoginWithoutTheFormsTokenIsRefused()
    {
        var login = await _client.PostAsync("/console/login", ("password", Password));

        Assert.Equal(HttpStatusCode.BadRequest, login.StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await _client.GetAsync("/console/figures")).StatusCode);
    }

    public static TheoryData<string, bool, (string Name, string Value)[], HttpStatusCode> Refusals => new()
    {
        { "no login", false, [("period", "ended")], HttpStatusCode.Unauthorized },
        { "no token", true, [("period", "ended")], HttpStatusCode.BadRequest },
        { "a forged token", true, [("__RequestVerificationToken", "CfDJ8forged"), ("period", "ended")], HttpStatusCode.BadRequest },
        { "an unknown period", true, [("__RequestVerificationToken", "PAGE"), ("period", "paused")], HttpStatusCode.BadRequest },
        { "a period in another letter case", true, [("__RequestVerificationToken", "PAGE"), ("period", "Ended")], HttpStatusCode.BadRequest },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task ARefusedSwitchWritesNothing(string fault, bool loggedIn, (string Name, string Value)[] fields, HttpStatusCode expected)
    {
        if (loggedIn)
            await _client.LogInAsync(Password);
        string token = loggedIn ? await _client.TokenAsync("/console") : "";
        var form = fields.Select(f => f.Value == "PAGE" ? (f.Name, token) : f).ToArray();

        var reply = await _client.PostAsync("/console/status", form);

        Assert.True(expected == reply.StatusCode, fault);
        Assert.Equal("normal", _folder.Read("status"));
        Assert.Equal("-1", _folder.Read("get-eventurl.txt"));
        Assert.False(File.Exists(_folder.AuditLogPath), fault);
    }

    [Theory]
    [InlineData("warning", "EVTWARN7Q2M9X4KA", ServedFolder.EndingReply)]
    [InlineData("ended", "EVTDONE3K8P5W1ZB", ServedFolder.EndingReply)]
    [InlineData("normal", "normal", "-1")]
    public async Task ASwitchWritesWhatTheStatusOptionWritesAndIsAudited(string period, string status, string eventUrl)
    {
        File.WriteAllText(Path.Combine(_folder.Root, "status"), "EVTWARN7Q2M9X4KA");
        await _client.LogInAsync(Password);

        var reply = await _client.ChangeAsync("/console/status", "period", period);

        Assert.Equal(HttpStatusCode.SeeOther, reply.StatusCode);
        Assert.Equal(status, _folder.Read("status"));
        Assert.Equal(eventUrl, _folder.Read("get-eventurl.txt"));
        Assert.Equal(status, await new HttpClient().GetStringAsync(_host.BaseUrl + "/status"));
        string line = Assert.Single(File.ReadAllLines(_folder.AuditLogPath));
        Assert.Matches($@"^\d{{4}}-\d\d-\d\dT\d\d:\d\d:\d\dZ\t127\.0\.0\.1\tperiod\twarning -> {period}$", line);
        Assert.Contains($"data-period=\"{period}\"", await (await _client.GetAsync("/console")).Content.ReadAsStringAsync(), StringComparison.Ordinal);
    }

    [Fact]
    public async Task TheEndingReplySwitchesOnItsOwnAndTheAuditLogOnlyGrows()
    {
        await _client.LogInAsync(Password);

        Assert.Equal(HttpStatusCode.SeeOther, (await _client.ChangeAsync("/console/ending", "ending", "on")).StatusCode);
        Assert.Equal(ServedFolder.EndingReply, _folder.Read("get-eventurl.txt"));
        Assert.Equal("normal", _folder.Read("status"));
        Assert.Equal(HttpStatusCode.SeeOther, (await _client.ChangeAsync("/console/ending", "ending", "off")).StatusCode);
        Assert.Equal("-1", _folder.Read("get-eventurl.txt"));
        Assert.Equal(HttpStatusCode.BadRequest, (await _client.ChangeAsync("/console/ending", "ending", "maybe")).StatusCode);

        var lines = File.ReadAllLines(_folder.AuditLogPath);
        Assert.Equal(2, lines.Length);
        Assert.EndsWith("\tending\toff -> on", lines[0], StringComparison.Ordinal);
        Assert.EndsWith("\tending\ton -> off", lines[1], StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("/console/secret.txt")]
    [InlineData("/CONSOLE/secret.txt")]
    [InlineData("/console")]
    [InlineData("/console/")]
    public async Task NothingUnderTheConsolesPathIsServedFromTheFolder(string path)
    {
        Directory.CreateDirectory(Path.Combine(_folder.Root, "console"));
        File.WriteAllText(Path.Combine(_folder.Root, "console", "secret.txt"), "from the folder");
        File.WriteAllText(Path.Combine(_folder.Root, "console", "index.html"), "from the folder");
        await using var off = await ContentServerHost.StartAsync(_folder.Root, 0, new ContentServerOptions());

        foreach (string baseUrl in new[] { _host.BaseUrl, off.BaseUrl })
        {
            var reply = await new HttpClient(new HttpClientHandler { AllowAutoRedirect = false }).GetAsync(baseUrl + path);
            Assert.DoesNotContain("from the folder", await reply.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        }
    }

    [Fact]
    public async Task TheAuditLogIsBesideTheFolderAndNeverServed()
    {
        await _client.LogInAsync(Password);
        await _client.ChangeAsync("/console/status", "period", "warning");

        Assert.True(File.Exists(_folder.AuditLogPath));
        Assert.Empty(Directory.GetFiles(_folder.Root, "*audit*"));
        foreach (string path in new[] { "/server-audit.log", "/../server-audit.log", "/%2e%2e/server-audit.log" })
            Assert.Equal(HttpStatusCode.NotFound, (await _client.GetAsync(path)).StatusCode);
    }

    [Fact]
    public async Task RepeatedWrongLoginsAreSlowedAndThenRefused()
    {
        for (int i = 0; i < 5; i++)
            Assert.Equal(HttpStatusCode.Unauthorized, (await _client.LogInAsync("guess" + i)).StatusCode);
        var tokens = new List<string>();
        for (int i = 0; i < 3; i++)
            tokens.Add(await _client.TokenAsync("/console/login"));

        var tries = tokens.Select((token, i) => _client.PostAsync("/console/login", ("__RequestVerificationToken", token), ("password", "again" + i))).ToList();

        // Past the five, one try waits for the next the limiter grants and the others are refused at
        // once, so a refusal answers first; the one that waited is then answered as wrong.
        var first = await Task.WhenAny(tries);
        Assert.Equal(HttpStatusCode.TooManyRequests, (await first).StatusCode);
        var answers = (await Task.WhenAll(tries)).Select(answer => answer.StatusCode).ToList();
        Assert.Contains(HttpStatusCode.Unauthorized, answers);
        Assert.All(answers, answer => Assert.Contains(answer, new[] { HttpStatusCode.Unauthorized, HttpStatusCode.TooManyRequests }));
        Assert.Equal(HttpStatusCode.Unauthorized, (await _client.GetAsync("/console/figures")).StatusCode);
    }
}
