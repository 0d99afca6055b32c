using System.Diagnostics;
using System.Net;
using Tavlo.Settings;

namespace Tavlo.ContentServer.Tests;

public sealed class StatusRewriteRaceTests : IDisposable
{
    private readonly ServedFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public async Task StatusReadWhileRewrittenIsAlwaysOneWholeText()
    {
        var settings = new TavloSettings();
        string[] texts = [StatusFile.NormalText, settings.StatusWarningCode, settings.StatusEndedCode];
        await using var host = await ContentServerHost.StartAsync(_folder.Root);
        using var http = new HttpClient();
        using var stop = new CancellationTokenSource();

        // Texts of different lengths, so a length taken from one file and a body from the next would show;
        // two writers, so that their temporary files would meet if they shared a name.
        var writers = Enumerable.Range(0, 2).Select(first => Task.Run(() =>
        {
            int rewrites = 0;
            while (!stop.IsCancellationRequested)
                StatusFile.Write(_folder.Root, StatusFile.Names[(first + rewrites++) % 3], settings);
            return rewrites;
        })).ToArray();
        var clock = Stopwatch.StartNew();
        var readers = Enumerable.Range(0, 6).Select(_ => Task.Run(async () =>
        {
            var wrong = new List<string>();
            // Bounded in count and in time, whichever ends first.
            for (int i = 0; i < 4000 && clock.Elapsed < TimeSpan.FromSeconds(20); i++)
            {
                try
                {
                    using var reply = await http.GetAsync(host.BaseUrl + "/status");
                    string body = await reply.Content.ReadAsStringAsync();
                    if (reply.StatusCode != HttpStatusCode.OK || !texts.Contains(body) || reply.Content.Headers.ContentLength != body.Length)
                        wrong.Add($"{(int)reply.StatusCode} \"{body}\" of {reply.Content.Headers.ContentLength}");
                }
                catch (HttpRequestException e)
                {
                    // A body shorter than its announced length ends the connection under the reader.
                    wrong.Add("short body: " + e.Message);
                }
            }
            return wrong;
        })).ToArray();

        var seen = (await Task.WhenAll(readers)).SelectMany(wrong => wrong).ToList();
        await stop.CancelAsync();
        int rewrites = (await Task.WhenAll(writers)).Sum();

        Assert.True(rewrites > 100, $"only {rewrites} rewrites ran during the reads");
        Assert.Empty(seen);
        Assert.Empty(Directory.GetFiles(_folder.Root, ".*"));
    }

    [Fact]
    public async Task TwoStatusRunsAtOnceBothSucceedAndTheLastWins()
    {
        string server = Path.Combine(AppContext.BaseDirectory, "Tavlo.ContentServer.dll");

        for (int round = 0; round < 8; round++)
        {
            var runs = new[] { "warning", "ended" }.Select(status => RunAsync(server, "--root", _folder.Root, "--status", status)).ToArray();
            var results = await Task.WhenAll(runs);

            Assert.All(results, result => Assert.True(result.Code == 0, result.Output));
            Assert.Contains(_folder.Read("status"), new[] { "EVTWARN7Q2M9X4KA", "EVTDONE3K8P5W1ZB" });
            Assert.Equal(ServedFolder.EndingReply, _folder.Read("get-eventurl.txt"));
        }
        Assert.Empty(Directory.GetFiles(_folder.Root, ".*"));
    }

    private static async Task<(int Code, string Output)> RunAsync(string program, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(program);
        foreach (string arg in args)
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync();
        return (process.ExitCode, await output + await error);
    }
}
