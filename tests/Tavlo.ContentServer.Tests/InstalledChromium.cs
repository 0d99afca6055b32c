using Microsoft.Playwright;

namespace Tavlo.ContentServer.Tests;

/// <summary>
/// The machine's own chromium, found on PATH, driven through Playwright; Playwright's own browser
/// download cannot be had here. Tests skip with <see cref="SkipMessage"/> when it is missing.
/// </summary>
public static class InstalledChromium
{
    public const string SkipMessage = "chromium is not installed on PATH (apt-get install chromium)";

    public static string? Path { get; } = Find("chromium") ?? Find("chromium-browser");

    public static Task<IBrowser> LaunchAsync(IPlaywright playwright)
    {
        var args = new List<string>
        {
            // The machine's network is closed: no background connections, no first-run pages.
            "--disable-background-networking", "--disable-component-update", "--disable-sync", "--no-first-run", "--disable-quic", "--disable-gpu",
        };
        // Chromium refuses to start as root without it, which also turns its protection off: only then.
        if (Environment.IsPrivilegedProcess)
            args.Add("--no-sandbox");
        return playwright.Chromium.LaunchAsync(new BrowserTypeLaunchOptions { ExecutablePath = Path, Headless = true, Args = args });
    }

    private static string? Find(string name)
        => (Environment.GetEnvironmentVariable("PATH") ?? "").Split(System.IO.Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(folder => System.IO.Path.Combine(folder, name))
            .FirstOrDefault(File.Exists);
}
