using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using Tavlo.ContentBuilder.Packaging;
using Tavlo.ContentServer;

namespace Tavlo.Game.Tests;

/// <summary>The content builder's nginx configuration serves a folder as the content server does.</summary>
public sealed class BuilderNginxConfigTests : IDisposable
{
    private static readonly HttpClient http = new();

    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("tavlo-builder-nginx-");

    private string Root => Path.Combine(_folder.FullName, "server");

    public BuilderNginxConfigTests()
    {
        Directory.CreateDirectory(Path.Combine(Root, "console"));
        File.WriteAllText(Path.Combine(Root, "status"), "EVTWARN7Q2M9X4KA");
        File.WriteAllText(Path.Combine(Root, "get-eventurl.txt"), "-1");
        File.WriteAllBytes(Path.Combine(Root, "servant7.bin"), RandomNumberGenerator.GetBytes(70_000));
        File.WriteAllText(Path.Combine(Root, ".status.0f3a.writing"), "half");
        File.WriteAllText(Path.Combine(Root, "console", "secret.txt"), "not content");
        File.WriteAllText(Path.Combine(_folder.FullName, "outside.txt"), "outside");
        File.CreateSymbolicLink(Path.Combine(Root, "alias.bin"), "servant7.bin");
        File.CreateSymbolicLink(Path.Combine(Root, "out.txt"), Path.Combine(_folder.FullName, "outside.txt"));
    }

    public void Dispose() => _folder.Delete(recursive: true);

    // The builder's file with this run's port and, as root, a user who may read the temporary folder.
    private string Config(int port)
    {
        string text = NginxConfig.Text(Root).Replace($"listen 127.0.0.1:{NginxConfig.Port};", $"listen 127.0.0.1:{port};", StringComparison.Ordinal);
        return Environment.IsPrivilegedProcess ? $"user {Environment.UserName};\n" + text : text;
    }

    [SkippableFact]
    public async Task ItServesTheFilesAndRangesAsTheContentServerDoesWithCacheLives()
    {
        Skip.IfNot(NginxServer.IsInstalled, NginxServer.SkipMessage);
        using var nginx = NginxServer.Start(Root, Config);
        await using var ours = await ContentServerHost.StartAsync(Root);

        foreach (string name in new[] { "status", "get-eventurl.txt", "servant7.bin" })
        {
            foreach (string? range in new[] { null, "bytes=3-9", "bytes=-5", "bytes=60000-" })
            {
                var (theirs, theirBody) = await FetchAsync(nginx.BaseUrl + "/" + name, range);
                var (mine, myBody) = await FetchAsync(ours.BaseUrl + "/" + name, range);
                Assert.Equal(mine.StatusCode, theirs.StatusCode);
                // A range past the end is refused by both, each with a body of its own.
                if (!theirs.IsSuccessStatusCode)
                    continue;
                Assert.Equal(myBody, theirBody);
                Assert.Equal(mine.Content.Headers.ContentRange?.ToString(), theirs.Content.Headers.ContentRange?.ToString());
            }
        }
        var (status, _) = await FetchAsync(nginx.BaseUrl + "/status", null);
        Assert.Equal(TimeSpan.FromSeconds(NginxConfig.StatusCacheSeconds), status.Headers.CacheControl?.MaxAge);
        Assert.Equal("text/plain", status.Content.Headers.ContentType?.MediaType);
        var (archive, _) = await FetchAsync(nginx.BaseUrl + "/servant7.bin", null);
        Assert.Equal(TimeSpan.FromDays(1), archive.Headers.CacheControl?.MaxAge);
        Assert.NotNull(archive.Headers.ETag);
    }

    [SkippableTheory]
    [InlineData("/.status.0f3a.writing")]
    [InlineData("/console/secret.txt")]
    [InlineData("/alias.bin")]
    [InlineData("/out.txt")]
    [InlineData("/../outside.txt")]
    public async Task ItServesNoTemporaryFileNoConsolePathAndNoLink(string path)
    {
        Skip.IfNot(NginxServer.IsInstalled, NginxServer.SkipMessage);
        using var nginx = NginxServer.Start(Root, Config);

        var (reply, body) = await FetchAsync(nginx.BaseUrl + path, null);

        Assert.True(reply.StatusCode is HttpStatusCode.NotFound or HttpStatusCode.Forbidden or HttpStatusCode.BadRequest,
            string.Create(CultureInfo.InvariantCulture, $"{path}: {(int)reply.StatusCode}"));
        Assert.DoesNotContain("outside", System.Text.Encoding.UTF8.GetString(body), StringComparison.Ordinal);
    }

    private static async Task<(HttpResponseMessage Reply, byte[] Body)> FetchAsync(string url, string? range)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, url);
        if (range is not null)
            request.Headers.Range = RangeHeaderValue.Parse(range);
        var reply = await http.SendAsync(request);
        return (reply, await reply.Content.ReadAsByteArrayAsync());
    }
}
