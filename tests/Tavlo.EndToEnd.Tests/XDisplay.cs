using System.Diagnostics;

namespace Tavlo.EndToEnd.Tests;

/// <summary>
/// The X display the program opens its window on: the session's own when DISPLAY is set, otherwise
/// an Xvfb server started for these tests and stopped after them.
/// </summary>
public sealed class XDisplay : IDisposable
{
    private readonly Process? _server;

    public XDisplay()
    {
        string? existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing))
        {
            Name = existing;
            return;
        }
        string? xvfb = FindOnPath("Xvfb");
        if (xvfb is null)
        {
            Unavailable = "Xvfb is not installed and there is no DISPLAY: the window tests need one (apt-get install xvfb)";
            return;
        }
        // The server picks a free display itself and names it on its output, so that test runs side
        // by side never race for the same number.
        var server = Process.Start(new ProcessStartInfo(xvfb, ["-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp"])
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        })!;
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var number = server.StandardOutput.ReadLineAsync();
        if (number.Wait(TimeSpan.FromSeconds(30)) && int.TryParse(number.Result, out int display) && !server.HasExited)
        {
            _server = server;
            Name = $":{display}";
            return;
        }
        if (!server.HasExited)
            server.Kill();
        server.Dispose();
        Unavailable = "Xvfb did not start: it named no display within 30 s";
    }

    /// <summary>The value for DISPLAY, or null when <see cref="Unavailable"/> says why there is none.</summary>
    public string? Name { get; }

    public string? Unavailable { get; }

    public void Dispose()
    {
        if (_server is { HasExited: false })
        {
            _server.Kill();
            _server.WaitForExit(5000);
        }
        _server?.Dispose();
    }

    internal static string? FindOnPath(string name)
        => (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, name)).FirstOrDefault(File.Exists);
}
