using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Tavlo.LoadBench;

/// <summary>
/// A server under load as a process of its own on a free loopback port: the content server program, or
/// nginx with the configuration the content builder wrote. Reads its CPU time and resident memory, workers included, from /proc.
/// </summary>
public sealed class ServerProcess : IDisposable
{
    public const string NginxPath = "/usr/sbin/nginx";

    private readonly Process _process;
    private readonly string? _prefix;

    private ServerProcess(string name, Process process, int port, string? prefix)
    {
        Name = name;
        _process = process;
        _prefix = prefix;
        BaseUrl = $"http://127.0.0.1:{port}";
    }

    public string Name { get; }

    public string BaseUrl { get; }

    public static ServerProcess StartContentServer(string root)
    {
        int port = FreePort();
        string program = Path.Combine(AppContext.BaseDirectory, "Tavlo.ContentServer.dll");
        var server = new ServerProcess("content server", Start("dotnet", program, "--root", root, "--port", port.ToString(CultureInfo.InvariantCulture)), port, null);
        server.WaitUntilAnswering();
        return server;
    }

    /// <param name="config">The content builder's nginx.conf; it is copied with this run's port.</param>
    public static ServerProcess StartNginx(string config)
    {
        int port = FreePort();
        string prefix = Directory.CreateTempSubdirectory("tavlo-load-nginx-").FullName;
        string text = File.ReadAllText(config).Replace("listen 127.0.0.1:8642;", $"listen 127.0.0.1:{port};", StringComparison.Ordinal);
        // As root, nginx would drop its workers to a user that may not read the folder.
        if (Environment.IsPrivilegedProcess)
            text = $"user {Environment.UserName};\n" + text;
        string copy = Path.Combine(prefix, "nginx.conf");
        File.WriteAllText(copy, text);
        var server = new ServerProcess("nginx", Start(NginxPath, "-p", prefix + "/", "-c", copy, "-e", Path.Combine(prefix, "error.log")), port, prefix);
        server.WaitUntilAnswering();
        return server;
    }

    /// <summary>User and system CPU time of the server and its children so far.</summary>
    public TimeSpan CpuTime() => TimeSpan.FromSeconds(Tree().Sum(pid => ReadStat(pid) is { } stat ? stat.Ticks : 0) / 100.0);

    /// <summary>Resident memory of the server and its children now, in MiB.</summary>
    public double ResidentMegabytes() => Tree().Sum(pid => ReadStat(pid) is { } stat ? stat.ResidentPages * 4096.0 / 1048576 : 0);

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit(10_000);
        }
        _process.Dispose();
        if (_prefix is not null)
            Directory.Delete(_prefix, recursive: true);
    }

    private List<int> Tree()
    {
        var all = new List<int> { _process.Id };
        foreach (string folder in Directory.EnumerateDirectories("/proc"))
        {
            if (int.TryParse(Path.GetFileName(folder), out int pid) && ReadStat(pid) is { } stat && stat.Parent == _process.Id)
                all.Add(pid);
        }
        return all;
    }

    // Fields of /proc/PID/stat after the command in brackets: 4 ppid, 14 utime, 15 stime, 24 rss.
    private static (int Parent, long Ticks, long ResidentPages)? ReadStat(int pid)
    {
        try
        {
            string stat = File.ReadAllText($"/proc/{pid}/stat");
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            return (int.Parse(fields[1], CultureInfo.InvariantCulture),
                long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture),
                long.Parse(fields[21], CultureInfo.InvariantCulture));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException)
        {
            return null;
        }
    }

    private static Process Start(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string arg in args)
            start.ArgumentList.Add(arg);
        var process = Process.Start(start)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, line) => { if (line.Data is { Length: > 0 }) Console.Error.WriteLine($"[{program}] {line.Data}"); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    private void WaitUntilAnswering()
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        var limit = Stopwatch.StartNew();
        while (limit.Elapsed < TimeSpan.FromSeconds(30) && !_process.HasExited)
        {
            try
            {
                http.GetAsync(BaseUrl + "/status").GetAwaiter().GetResult().EnsureSuccessStatusCode();
                return;
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
                Thread.Sleep(50);
            }
        }
        throw new InvalidOperationException($"{Name} did not answer at {BaseUrl}");
    }

    private static int FreePort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}
