/*
 * Sets HttpDownloadClient against a scripted server whose callback chooses the head and body of
 * each reply from the request's index and Range header, so that the announced length and the bytes
 * sent can disagree. A run makes two requests: an address check, answered with a head only, and
 * then the download itself. Run performs one such run on the calling thread and returns the client
 * with its recorded completions. Reply builds the head text.
 */
using System.Globalization;
using System.Security.Cryptography;

namespace Tavlo.Game.Tests;

/// <summary>A server that misbehaves on purpose: the client completes only with exactly the announced bytes.</summary>
public sealed class DownloadClientIntegrityTests : IDisposable
{
    private const int SIZE = 300_000;
    /// <summary>
    /// The date is the same in each reply, so a resume does not look like a request for a newer
    /// version of the file.
    /// </summary>
    private const string MODIFIED = "Last-Modified: Thu, 01 May 2025 12:00:00 GMT\r\nAccept-Ranges: bytes";

    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("tavlo-integrity-");
    private readonly byte[] _source = RandomNumberGenerator.GetBytes(SIZE);

    private string LocalPath => Path.Combine(_folder.FullName, "servant12.bin");

    public void Dispose() => _folder.Delete(recursive: true);

    public static TheoryData<string> Faults => ["short content length", "no length, closed half-way", "resumed 206 without range from 0", "resumed 206 ending short"];

    [Theory]
    [MemberData(nameof(Faults))]
    public void AReplyThatIsNotExactlyTheFileFailsAndLeavesNoFile(string fault)
    {
        bool resumed = fault.StartsWith("resumed", StringComparison.Ordinal);
        // For a resume, request 1 announces 300,000 bytes but sends 150,000, which leaves a
        // partial file for the second run to continue.
        using var server = new ScriptedHttpServer((index, range) =>
        {
            // Request 0 (and 2 for a resume) is the address check; a resume first keeps half the file.
            if (index is 0 or 2)
                return (Reply("200 OK", SIZE), []);
            if (resumed && index == 1)
                return (Reply("200 OK", SIZE), _source[..(SIZE / 2)]);
            int from = range.StartsWith("bytes=", StringComparison.Ordinal) ? int.Parse(range[6..].TrimEnd('-'), CultureInfo.InvariantCulture) : 0;
            // The last arm is consistent in itself but ends 500 bytes early. With from at 150,000
            // it announces 149,500 bytes as "bytes 150000-299499/300000".
            return fault switch
            {
                "short content length" => (Reply("200 OK", SIZE - 1000), _source[..(SIZE - 1000)]),
                "no length, closed half-way" => (Reply("200 OK", null), _source[..(SIZE / 2)]),
                "resumed 206 without range from 0" => (Reply("206 Partial Content", SIZE), _source),
                _ => (Reply("206 Partial Content", SIZE - from - 500, $"Content-Range: bytes {from}-{SIZE - 501}/{SIZE}"), _source[from..(SIZE - 500)]),
            };
        });
        if (resumed)
            Run(server.Url);

        var (client, completions) = Run(server.Url);

        Assert.False(File.Exists(LocalPath), fault);
        Assert.NotEmpty(completions);
        Assert.All(completions, c =>
        {
            Assert.NotNull(c.Error);
            Assert.Null(c.DownloadedFile);
        });
        // Completed means only that the run has ended; whether it succeeded is told by the Error
        // of the completion.
        Assert.Equal(DownloadStatus.Completed, client.Status);
    }

    [Fact]
    public void ACancelDuringTheAddressCheckStopsTheClockAndLeavesNoTemporaryFiles()
    {
        // Declared ahead of the server because the callback captures it; it is assigned before
        // Download sends the first request.
        HttpDownloadClient? client = null;
        using var server = new ScriptedHttpServer((_, _) =>
        {
            client!.Cancel();
            return (Reply("200 OK", SIZE), []);
        });
        client = new HttpDownloadClient(server.Url) { DownloadPath = LocalPath };

        client.Download();

        Assert.Equal(DownloadStatus.Canceled, client.Status);
        var used = client.TotalUsedTime;
        // A clock still running would have moved on by about 50 ms here.
        Thread.Sleep(50);
        Assert.Equal(used, client.TotalUsedTime);
        Assert.Empty(_folder.GetFiles());
    }

    /// <summary>
    /// A late cancel must change nothing: the status stays, no second completion is raised and the
    /// finished file is kept.
    /// </summary>
    [Fact]
    public void CancelOnACompletedClientKeepsItCompleted()
    {
        using var server = new ScriptedHttpServer((index, _) => (Reply("200 OK", SIZE), index == 0 ? [] : _source));
        var (client, completions) = Run(server.Url);

        client.Cancel();

        Assert.Equal(DownloadStatus.Completed, client.Status);
        Assert.Null(Assert.Single(completions).Error);
        Assert.Equal(_source, File.ReadAllBytes(LocalPath));
    }

    /// <summary>
    /// The handler is attached before Download, which raises its events before it returns. Small
    /// buffers of 16 KiB with a 32 KiB cache make the client write in several steps.
    /// </summary>
    private (HttpDownloadClient Client, List<WebDownloadCompletedEventArgs> Completions) Run(string url)
    {
        var client = new HttpDownloadClient(url, 0, HttpDownloadClient.OPEN_END, 16 * 1024, 32 * 1024, 1) { DownloadPath = LocalPath };
        var completions = new List<WebDownloadCompletedEventArgs>();
        client.DownloadCompleted += (_, e) => completions.Add(e);
        client.Download();
        return (client, completions);
    }

    /// <summary>
    /// A null length leaves out Content-Length, so that only the closing of the connection marks
    /// the end of the body.
    /// </summary>
    private static string Reply(string status, long? length, string extra = "")
        => $"HTTP/1.1 {status}\r\nContent-Type: application/octet-stream\r\n{MODIFIED}\r\n"
            + (length is { } n ? $"Content-Length: {n}\r\n" : "")
            + (extra.Length > 0 ? extra + "\r\n" : "");
}
