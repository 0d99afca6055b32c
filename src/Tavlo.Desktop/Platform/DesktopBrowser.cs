using System.Diagnostics;

namespace Tavlo.Desktop;

/// <summary>
/// Opens a web address in the user's default browser, when the machine has one: xdg-open on Linux
/// (with a display), open on macOS, the shell's URL handler on Windows. The address is one
/// argument of its own, never part of a command line.
/// </summary>
public static class DesktopBrowser
{
    /// <summary>Whether a browser was asked to open <paramref name="url"/>; only http and https addresses are opened.</summary>
    public static bool Open(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("https" or "http"))
            return false;
        ProcessStartInfo start;
        if (OperatingSystem.IsWindows())
            start = new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true };
        else
        {
            string? opener = OperatingSystem.IsMacOS() ? "/usr/bin/open" : LinuxOpener();
            if (opener is null)
                return false;
            start = new ProcessStartInfo(opener) { UseShellExecute = false };
            start.ArgumentList.Add(uri.AbsoluteUri);
        }
        using var process = Process.Start(start);
        return process is not null;
    }

    /// <summary>Whether the file manager was asked to show <paramref name="folder"/>, an existing folder given as a full path.</summary>
    public static bool OpenFolder(string folder)
    {
        if (!Path.IsPathFullyQualified(folder) || !Directory.Exists(folder))
            return false;
        string? opener = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "/usr/bin/open" : LinuxOpener();
        if (opener is null)
            return false;
        var start = new ProcessStartInfo(opener) { UseShellExecute = false };
        start.ArgumentList.Add(folder);
        using var process = Process.Start(start);
        return process is not null;
    }

    private static string? LinuxOpener()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            return null;
        return (Environment.GetEnvironmentVariable("PATH") ?? "")
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(folder => Path.Combine(folder, "xdg-open"))
            .FirstOrDefault(File.Exists);
    }
}
