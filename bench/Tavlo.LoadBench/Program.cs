using System.Diagnostics;
using System.Globalization;

namespace Tavlo.LoadBench;

/// <summary>
/// Plays first-run players on loopback against the content server and against nginx serving the same
/// folder with the content builder's configuration, and prints one table row per server and load.
/// </summary>
public static class Program
{
    private const string Usage =
        """
        Usage: Tavlo.LoadBench [--root DIR] [--runs N@M,...] [--connections C] [--time-limit S] [--servers content,nginx]

          --root DIR        the served folder (default: artifacts/content/server of this checkout);
                            nginx.conf beside it is the content builder's configuration
          --runs N@M,...    loads to play: N players, at most M at once (default 100@100,1000@100,2000@1000)
          --connections C   connections of one player, as the game's download connections (default 4)
          --time-limit S    no player starts after S seconds of a run (default 180)
          --servers LIST    content, nginx or both (default both)
        """;

    public static async Task<int> Main(string[] args)
    {
        string? root = null;
        string runs = "100@100,1000@100,2000@1000", servers = "content,nginx";
        int connections = 4, timeLimit = 180;
        for (int i = 0; i + 1 < args.Length || (i < args.Length && args[i] is "--help"); i += 2)
        {
            switch (args[i])
            {
                case "--root": root = args[i + 1]; break;
                case "--runs": runs = args[i + 1]; break;
                case "--connections": connections = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--time-limit": timeLimit = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--servers": servers = args[i + 1]; break;
                default:
                    Console.Error.WriteLine(Usage);
                    return args[i] is "--help" ? 0 : 2;
            }
        }
        root = Path.GetFullPath(root ?? FindServedFolder());
        string config = Path.Combine(Path.GetDirectoryName(root)!, "nginx.conf");
        var archives = Directory.GetFiles(root, "*.bin").Select(path => new FileInfo(path))
            .Where(file => file.Name != "ending_a.bin").OrderBy(file => file.Name, StringComparer.Ordinal)
            .Select(file => (file.Name, file.Length)).ToList();
        long playerBytes = archives.Sum(archive => archive.Length);
        Console.WriteLine($"{archives.Count} archives, {playerBytes / 1e6:0.0} MB a player; {Environment.ProcessorCount} cores; {connections} connections a player");
        Console.WriteLine();
        Console.WriteLine("| server | players | at once | completed | failed | players/s | p50 s | p99 s | server CPU s | CPU ms/player | peak RSS MiB | GB/s |");
        Console.WriteLine("|---|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|");

        foreach (string name in servers.Split(','))
        {
            foreach (string run in runs.Split(','))
            {
                var parts = run.Split('@');
                int players = int.Parse(parts[0], CultureInfo.InvariantCulture), atOnce = int.Parse(parts[1], CultureInfo.InvariantCulture);
                using var server = name == "nginx" ? ServerProcess.StartNginx(config) : ServerProcess.StartContentServer(root);
                // One player first, so that neither server is measured starting up.
                await FirstRunPlayer.PlayAsync(server.BaseUrl, archives, connections, CancellationToken.None);
                Console.WriteLine(await RunAsync(server, archives, players, atOnce, connections, TimeSpan.FromSeconds(timeLimit), playerBytes));
            }
        }
        return 0;
    }

    private static async Task<string> RunAsync(ServerProcess server, IReadOnlyList<(string, long)> archives, int players, int atOnce, int connections,
        TimeSpan timeLimit, long playerBytes)
    {
        var times = new List<double>();
        int failed = 0;
        using var gate = new SemaphoreSlim(atOnce);
        using var sampling = new CancellationTokenSource();
        double peak = 0;
        var sampler = Task.Run(async () =>
        {
            while (!sampling.IsCancellationRequested)
            {
                peak = Math.Max(peak, server.ResidentMegabytes());
                await Task.Delay(200).ConfigureAwait(false);
            }
        });
        var cpuBefore = server.CpuTime();
        var clock = Stopwatch.StartNew();
        var running = new List<Task>();
        for (int i = 0; i < players && clock.Elapsed < timeLimit; i++)
        {
            await gate.WaitAsync();
            running.Add(Task.Run(async () =>
            {
                try
                {
                    var time = await FirstRunPlayer.PlayAsync(server.BaseUrl, archives, connections, CancellationToken.None);
                    lock (times)
                        times.Add(time.TotalSeconds);
                }
                catch (Exception e) when (e is HttpRequestException or IOException or TaskCanceledException)
                {
                    Interlocked.Increment(ref failed);
                }
                finally
                {
                    gate.Release();
                }
            }));
        }
        await Task.WhenAll(running);
        var wall = clock.Elapsed;
        var cpu = server.CpuTime() - cpuBefore;
        await sampling.CancelAsync();
        await sampler;

        times.Sort();
        double Percentile(double p) => times.Count == 0 ? double.NaN : times[Math.Min(times.Count - 1, (int)Math.Ceiling(p * times.Count) - 1)];
        var c = CultureInfo.InvariantCulture;
        return string.Create(c, $"| {server.Name} | {players} | {atOnce} | {times.Count} | {failed} | {times.Count / wall.TotalSeconds:0.0} | {Percentile(0.5):0.00} | {Percentile(0.99):0.00} | {cpu.TotalSeconds:0.0} | {cpu.TotalMilliseconds / Math.Max(1, times.Count):0} | {peak:0} | {times.Count * (double)playerBytes / wall.TotalSeconds / 1e9:0.00} |");
    }

    private static string FindServedFolder()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            string candidate = Path.Combine(folder.FullName, "artifacts", "content", "server");
            if (Directory.Exists(candidate))
                return candidate;
        }
        throw new DirectoryNotFoundException("No artifacts/content/server above the program; build the content or pass --root.");
    }
}
