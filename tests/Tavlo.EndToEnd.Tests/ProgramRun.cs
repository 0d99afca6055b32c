using System.Diagnostics;
using System.Text;

namespace Tavlo.EndToEnd.Tests;

/// <summary>One run of the real program (the Tavlo.dll built next to the tests, or the showcase program), with what it printed.</summary>
public sealed record ProgramRun(int ExitCode, string Output)
{
    public const string GameProgram = "Tavlo.dll";

    /// <summary>The program with its showcase scenes and bare raylib loops (bench/Tavlo.Showcase).</summary>
    public const string ShowcaseProgram = "Tavlo.Showcase.dll";

    public static readonly TimeSpan Timeout = TimeSpan.FromMinutes(2);

    public IEnumerable<string> ErrorLines => Output.Split('\n').Where(l => l.StartsWith("[ERROR]", StringComparison.Ordinal));

    public static ProgramRun Start(string? display, params string[] args) => StartWith(new Dictionary<string, string>(), display, args);

    /// <summary>Like <see cref="Start"/>, for the showcase program.</summary>
    public static ProgramRun StartShowcase(string? display, params string[] args) => StartProgram(ShowcaseProgram, new Dictionary<string, string>(), display, args);

    /// <summary>Like <see cref="StartShowcase"/>, with extra environment variables for the program.</summary>
    public static ProgramRun StartShowcaseWith(IReadOnlyDictionary<string, string> environment, string? display, params string[] args)
        => StartProgram(ShowcaseProgram, environment, display, args);

    /// <summary>Like <see cref="Start"/>, with extra environment variables for the program.</summary>
    public static ProgramRun StartWith(IReadOnlyDictionary<string, string> environment, string? display, params string[] args)
        => StartProgram(GameProgram, environment, display, args);

    /// <summary>Like <see cref="Start"/>, run by <paramref name="wrapper"/> (a command that ends by running the one given after it, such as unshare).</summary>
    public static ProgramRun StartIn(IReadOnlyList<string> wrapper, string? display, params string[] args)
        => StartProgram(GameProgram, new Dictionary<string, string>(), display, args, wrapper);

    private static ProgramRun StartProgram(string file, IReadOnlyDictionary<string, string> environment, string? display, string[] args, IReadOnlyList<string>? wrapper = null)
    {
        string program = Path.Combine(AppContext.BaseDirectory, file);
        string[] command = [.. wrapper ?? [], "dotnet", program, .. args];
        var start = new ProcessStartInfo(command[0], command[1..])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.Environment["DISPLAY"] = display ?? "";
        // Keep the player's real data folder out of test runs, and each run's out of the others'.
        var data = Directory.CreateTempSubdirectory("tavlo-e2e-data-");
        start.Environment["XDG_DATA_HOME"] = data.FullName;
        foreach (var (name, value) in environment)
            start.Environment[name] = value;
        try
        {
            return Run(start, args);
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    /// <summary>Runs <paramref name="start"/> to its end (at most <see cref="Timeout"/>) and keeps what it printed.</summary>
    internal static ProgramRun Run(ProcessStartInfo start, string[] args)
    {
        var output = new StringBuilder();
        using var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(Timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"Tavlo {string.Join(' ', args)} did not quit within {Timeout}:\n{output}");
        }
        process.WaitForExit();
        lock (output)
            return new ProgramRun(process.ExitCode, output.ToString());
    }
}
