using System.Globalization;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tavlo.Game.Tests;

/// <summary>
/// Debian's nginx serving a folder as a static site on 127.0.0.1 and a free port. Every path nginx
/// writes (config, pid, logs, temp folders) is in a temporary prefix, so it runs as any user.
/// Tests skip with <see cref="SkipMessage"/> when nginx is not installed.
/// </summary>
public sealed class NginxServer : IDisposable
{
    public const string NginxPath = "/usr/sbin/nginx";

    public const string SkipMessage = "nginx is not installed at " + NginxPath + " (apt-get install nginx-light)";

    private static readonly Lazy<string> buildOptions = new(ReadBuildOptions);

    private readonly Process _process;
    private readonly string _prefix;

    private NginxServer(Process process, string prefix, int port)
    {
        _process = process;
        _prefix = prefix;
        BaseUrl = $"http://127.0.0.1:{port}";
    }

    public static bool IsInstalled => File.Exists(NginxPath);

    /// <summary>Scheme, host and port, without a trailing slash.</summary>
    public string BaseUrl { get; }

    /// <summary>Serves <paramref name="root"/> with this helper's configuration, or with <paramref name="config"/> given the port.</summary>
    public static NginxServer Start(string root, Func<int, string>? config = null)
    {
        if (!IsInstalled)
            throw new InvalidOperationException(SkipMessage);
        string fullRoot = Path.GetFullPath(root);
        string prefix = Directory.CreateTempSubdirectory("tavlo-nginx-").FullName;
        string failure = "";
        // The free port is only free until nginx binds it; another process may take it first.
        for (int attempt = 0; attempt < 3; attempt++)
        {
            int port = FreePort();
            File.WriteAllText(Path.Combine(prefix, "nginx.conf"), config?.Invoke(port) ?? Config(prefix, fullRoot, port));
            var process = Process.Start(new ProcessStartInfo(NginxPath)
            {
                ArgumentList = { "-p", prefix + "/", "-c", Path.Combine(prefix, "nginx.conf"), "-e", Path.Combine(prefix, "error.log") },
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            })!;
            process.OutputDataReceived += (_, _) => { };
            process.ErrorDataReceived += (_, _) => { };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();

            if (WaitUntilAnswering(process, port))
                return new NginxServer(process, prefix, port);
            Stop(process);
            string log = Path.Combine(prefix, "error.log");
            failure = File.Exists(log) ? File.ReadAllText(log) : "no error log";
        }
        Directory.Delete(prefix, recursive: true);
        throw new InvalidOperationException("nginx did not start: " + failure);
    }

    /// <summary>The access log so far, one request a line: method, path, status and the Range header in quotes.</summary>
    public IReadOnlyList<string> AccessLog()
    {
        string path = Path.Combine(_prefix, "access.log");
        if (!File.Exists(path))
            return [];
        using var reader = new StreamReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    public void Dispose()
    {
        Stop(_process);
        try
        {
            Directory.Delete(_prefix, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static string Config(string prefix, string root, int port)
    {
        var text = new StringBuilder();
        text.AppendLine("daemon off;");
        text.AppendLine("worker_processes 1;");
        // As root, nginx would drop its workers to "nobody", who cannot read a private temp folder.
        if (Environment.IsPrivilegedProcess)
            text.AppendLine(CultureInfo.InvariantCulture, $"user {Environment.UserName};");
        text.AppendLine(CultureInfo.InvariantCulture, $"pid {Quote(Path.Combine(prefix, "nginx.pid"))};");
        text.AppendLine(CultureInfo.InvariantCulture, $"error_log {Quote(Path.Combine(prefix, "error.log"))} warn;");
        text.AppendLine("events { worker_connections 64; }");
        text.AppendLine("http {");
        text.AppendLine("    log_format ranges '$request_method $request_uri $status \"$http_range\"';");
        text.AppendLine(CultureInfo.InvariantCulture, $"    access_log {Quote(Path.Combine(prefix, "access.log"))} ranges;");
        // The Debian defaults point into /var/lib/nginx; modules built out of this nginx take no directive.
        foreach (string module in new[] { "client_body", "proxy", "fastcgi", "uwsgi", "scgi" })
        {
            if (!buildOptions.Value.Contains($"--without-http_{module}_module", StringComparison.Ordinal))
                text.AppendLine(CultureInfo.InvariantCulture, $"    {module}_temp_path {Quote(Path.Combine(prefix, module))};");
        }
        text.AppendLine("    types { text/plain txt; }");
        text.AppendLine("    default_type application/octet-stream;");
        text.AppendLine("    sendfile on;");
        text.AppendLine("    server {");
        text.AppendLine(CultureInfo.InvariantCulture, $"        listen 127.0.0.1:{port};");
        text.AppendLine(CultureInfo.InvariantCulture, $"        root {Quote(root)};");
        text.AppendLine("        location / { }");
        text.AppendLine("        location = /status { default_type \"text/plain; charset=utf-8\"; }");
        text.AppendLine("    }");
        text.AppendLine("}");
        return text.ToString();
    }

    private static string Quote(string value) => "\"" + value.Replace("\\", "\\\\").Replace("\"", "\\\"") + "\"";

    private static int FreePort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    // Answering is not enough: someone else may have taken the port, so the reply must come from nginx.
    private static bool WaitUntilAnswering(Process process, int port)
    {
        using var client = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        var deadline = DateTime.UtcNow.AddSeconds(15);
        while (DateTime.UtcNow < deadline)
        {
            if (process.HasExited)
                return false;
            try
            {
                using var response = client.Send(new HttpRequestMessage(HttpMethod.Head, $"http://127.0.0.1:{port}/"));
                return response.Headers.Server.ToString().Contains("nginx", StringComparison.Ordinal) && !process.HasExited;
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
                Thread.Sleep(50);
            }
        }
        return false;
    }

    private static void Stop(Process process)
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit(5000);
        }
        process.Dispose();
    }

    private static string ReadBuildOptions()
    {
        using var process = Process.Start(new ProcessStartInfo(NginxPath, "-V")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        })!;
        string options = process.StandardError.ReadToEnd() + process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return options;
    }
}
