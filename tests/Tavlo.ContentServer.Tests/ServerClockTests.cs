using System.Globalization;
using System.Diagnostics;
using System.Net;
using System.Text.RegularExpressions;
using Tavlo.Settings;

namespace Tavlo.ContentServer.Tests;

public sealed partial class ServerClockTests : IDisposable
{
    private const string Password = "kappa-7-operator";
    private const string FakeTime = "/usr/bin/faketime";

    private readonly ServedFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData("9999-12-31T23:59:30Z", "9999-12-31T23:59:30Z")]
    [InlineData("0001-01-01T00:00:00Z", "0001-01-01T00:00:00Z")]
    public async Task TheConsoleWorksAtEitherEndOfTheClock(string now, string logged)
    {
        var clock = new TestClock(DateTimeOffset.Parse(now, CultureInfo.InvariantCulture));
        var options = new ContentServerOptions { Settings = new TavloSettings().With(operatorPassword: Password), Time = clock };
        await using var host = await ContentServerHost.StartAsync(_folder.Root, 0, options);
        using var client = new ConsoleClient(host.BaseUrl);

        Assert.Equal(HttpStatusCode.Redirect, (await client.LogInAsync(Password)).StatusCode);
        Assert.Equal(HttpStatusCode.SeeOther, (await client.ChangeAsync("/console/status", "period", "warning")).StatusCode);
        clock.Advance(TimeSpan.FromHours(2));
        Assert.Equal(HttpStatusCode.OK, (await client.GetAsync("/console/figures")).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await client.GetAsync("/status")).StatusCode);

        Assert.StartsWith(logged + "\t", File.ReadAllText(_folder.AuditLogPath), StringComparison.Ordinal);
        Assert.Equal("EVTWARN7Q2M9X4KA", _folder.Read("status"));
    }

    [SkippableFact]
    public async Task TheServerRunsInTheLastSecondsOfTheYear9999()
    {
        Skip.IfNot(File.Exists(FakeTime), $"faketime is not installed at {FakeTime} (apt-get install faketime)");
        // The clock runs at a tenth of its speed, so the whole test stays inside the year.
        var start = new ProcessStartInfo(FakeTime) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string arg in new[] { "-f", "@9999-12-31 23:59:55 x0.1", "dotnet", Path.Combine(AppContext.BaseDirectory, "Tavlo.ContentServer.dll"), "--root", _folder.Root, "--port", "0" })
            start.ArgumentList.Add(arg);
        // File dates stay real: the served files were written in this century.
        start.Environment["NO_FAKE_STAT"] = "1";
        using var server = Process.Start(start)!;
        var errors = server.StandardError.ReadToEndAsync();
        try
        {
            string? address = null;
            while (address is null && await server.StandardOutput.ReadLineAsync() is { } line)
                address = ServingAt().Match(line) is { Success: true } match ? match.Groups[1].Value : null;
            Assert.True(address is not null, "the server did not start: " + (server.HasExited ? await errors : ""));

            using var http = new HttpClient();
            for (int i = 0; i < 3; i++)
            {
                using var reply = await http.GetAsync(address + "/status");
                Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
                Assert.Equal(9999, reply.Headers.Date?.Year);
                // Across the server's one-second heartbeats, which used to throw here.
                await Task.Delay(TimeSpan.FromSeconds(1.1));
            }
        }
        finally
        {
            // faketime runs the server as its child.
            server.Kill(entireProcessTree: true);
            await server.WaitForExitAsync();
        }
        Assert.DoesNotContain("un-representable", await errors, StringComparison.Ordinal);
    }

    [GeneratedRegex(@"^Serving .* at (http://127\.0\.0\.1:\d+) ")]
    private static partial Regex ServingAt();
}
