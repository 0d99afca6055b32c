/*
 * Times two ways of fetching one file of random bytes over loopback: a curl process and the game's
 * HttpDownloadClient. Setup writes the file, starts the server and fixes the address and target
 * path that both benchmarks share. Each benchmark checks the length of what arrived and throws if
 * it is off, so a failed transfer can't pass as a fast one. The iteration cleanup then removes the
 * result, so the next fetch starts from nothing.
 */
using System.Diagnostics;
using System.Security.Cryptography;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Tavlo.ContentServer;
using Tavlo.Game;

namespace Tavlo.Benchmarks;

/// <summary>
/// A 256 MB file from the loopback content server: the resumable download client against curl
/// fetching the same address in the same run (curl is the baseline, so Ratio is ours / curl's).
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 8)]
public class DownloadBenchmarks
{
    private const int FileSize = 256 * 1024 * 1024;

    private string _folder = "";
    private string _url = "";
    private string _target = "";
    private ContentServerHost? _host;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Directory.CreateTempSubdirectory("tavlo-bench-download-").FullName;
        string served = Path.Combine(_folder, "server");
        Directory.CreateDirectory(served);
        using (var file = File.Create(Path.Combine(served, "large.bin")))
        {
            var chunk = new byte[4 * 1024 * 1024];
            // Only whole chunks are written: 64 of 4 MB make exactly FileSize. A size that is no
            // multiple of 4 MB would overshoot and fail both length checks.
            for (int written = 0; written < FileSize; written += chunk.Length)
            {
                RandomNumberGenerator.Fill(chunk);
                file.Write(chunk);
            }
        }
        _host = ContentServerHost.StartAsync(served).GetAwaiter().GetResult();
        _url = _host.BaseUrl + "/large.bin";
        _target = Path.Combine(_folder, "downloaded.bin");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host?.StopAsync().GetAwaiter().GetResult();
        Directory.Delete(_folder, recursive: true);
    }

    [IterationCleanup]
    public void RemoveDownload()
    {
        // File.Delete does nothing when the file is missing, so the same cleanup serves after
        // curl, which writes straight to the target.
        File.Delete(_target);
        File.Delete(_target + ".tmp");
        File.Delete(_target + ".tmp.version");
    }

    [Benchmark(Baseline = true)]
    public void Curl()
    {
        using var curl = Process.Start(new ProcessStartInfo("curl") { ArgumentList = { "-s", "-o", _target, _url } })
            ?? throw new InvalidOperationException("curl did not start");
        curl.WaitForExit();
        if (curl.ExitCode != 0 || new FileInfo(_target).Length != FileSize)
            throw new InvalidOperationException($"curl failed with exit code {curl.ExitCode}");
    }

    [Benchmark]
    public void DownloadClient()
    {
        var client = new HttpDownloadClient(_url) { DownloadPath = _target };
        Exception? error = null;
        client.DownloadCompleted += (_, e) => error ??= e.Error;
        client.Download();
        if (error is not null || new FileInfo(_target).Length != FileSize)
            throw new InvalidOperationException("download failed", error);
    }
}
