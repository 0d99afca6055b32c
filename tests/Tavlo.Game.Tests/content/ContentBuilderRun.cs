using System.Diagnostics;
using System.Security.Cryptography;

namespace Tavlo.Game.Tests;

/// <summary>Runs the real content builder (the dll the build made) as a process.</summary>
internal static class ContentBuilderRun
{
    public static string RepoRoot { get; } = FindRepoRoot();

    public static string ContentDir => Path.Combine(RepoRoot, "content");

    public static (int ExitCode, string Output) Run(params string[] args)
    {
        // The test's own output folder names the configuration the builder was built in.
        string configuration = new DirectoryInfo(AppContext.BaseDirectory).Parent!.Name;
        string dll = Path.Combine(RepoRoot, "tools", "Tavlo.ContentBuilder", "bin", configuration, "net10.0", "Tavlo.ContentBuilder.dll");
        Assert.True(File.Exists(dll), "The content builder was not built: " + dll);
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = RepoRoot,
        };
        start.ArgumentList.Add(dll);
        foreach (string arg in args)
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        string stderr = process.StandardError.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, stdout.Result + stderr);
    }

    /// <summary>Relative path → SHA-256 of every file under <paramref name="root"/>.</summary>
    public static SortedDictionary<string, string> Hashes(string root)
    {
        var result = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (string file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories))
            result[Path.GetRelativePath(root, file)] = Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(file)));
        return result;
    }

    private static string FindRepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Tavlo.slnx")))
                return dir.FullName;
        }
        throw new DirectoryNotFoundException("No Tavlo.slnx above " + AppContext.BaseDirectory);
    }
}
