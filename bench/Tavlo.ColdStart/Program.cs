using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Tavlo.ColdStart;

/// <summary>
/// Times programs from their start to the first pixel they show: each one is started, its new window
/// watched until the pixel at its centre is no longer black, and the process ended. The programs take
/// turns within every round (the order reversed every other round), so a busy stretch of the machine
/// falls on all of them, and each round gives the ratio of every program to the first one named.
/// </summary>
public static partial class Program
{
    private const string Usage =
        """
        Usage: Tavlo.ColdStart [--rounds N] [--warm-up N] NAME=COMMAND ARGS... [NAME=COMMAND ARGS...]

          Run on an X display (DISPLAY set, e.g. Xvfb with nothing else shown). Each NAME=... starts a
          program; the words up to the next NAME=... are its arguments. The first program is the yardstick.
          --rounds N    timed rounds (default 10)
          --warm-up N   untimed rounds first, so that every file is in the disk cache (default 1)
        """;

    private static readonly TimeSpan s_giveUp = TimeSpan.FromSeconds(60);

    public static int Main(string[] args)
    {
        int rounds = 10, warmUp = 1;
        var programs = new List<(string Name, List<string> Command)>();
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--rounds" && i + 1 < args.Length)
                rounds = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--warm-up" && i + 1 < args.Length)
                warmUp = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (ProgramName().Match(args[i]) is { Success: true } named)
                programs.Add((named.Groups[1].Value, [args[i][named.Length..]]));
            else if (programs.Count > 0)
                programs[^1].Command.Add(args[i]);
            else
                return Refuse($"unexpected argument {args[i]}");
        }
        if (programs.Count == 0 || rounds < 1)
            return Refuse("name at least one program");
        using var screen = X11Screen.Open();
        if (screen is null)
            return Refuse("no X display: set DISPLAY");

        Console.WriteLine($"load average at the start: {LoadAverage()}");
        var times = programs.ToDictionary(p => p.Name, _ => new List<double>());
        var ratios = programs.Skip(1).ToDictionary(p => p.Name, _ => new List<double>());
        for (int round = -warmUp; round < rounds; round++)
        {
            var order = round % 2 == 0 ? programs : Enumerable.Reverse(programs).ToList();
            var row = new Dictionary<string, double>();
            foreach (var (name, command) in order)
            {
                var pixel = FirstPixel(screen, command);
                if (pixel is null)
                    return Fail($"{name} showed no pixel within {s_giveUp.TotalSeconds} s");
                row[name] = pixel.Value.Pixel;
                if (round >= 0)
                    times[name].Add(pixel.Value.Pixel);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{(round < 0 ? "warm-up" : $"round {round + 1}")} {name}: window {pixel.Value.Window:0} ms, first pixel {pixel.Value.Pixel:0} ms"));
            }
            if (round >= 0)
            {
                foreach (var (name, list) in ratios)
                    list.Add(row[name] / row[programs[0].Name]);
            }
        }

        Console.WriteLine($"load average at the end: {LoadAverage()}");
        foreach (var (name, list) in times)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}: first pixel median {Median(list):0} ms ({list.Min():0}–{list.Max():0})"));
        foreach (var (name, list) in ratios)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{name} / {programs[0].Name}: median {Median(list):0.00}× ({list.Min():0.00}–{list.Max():0.00}), {list.Count(r => r <= 1.0)} of {list.Count} rounds ≤ 1.0×"));
        }
        return 0;
    }

    /// <summary>Milliseconds from the start to the window shown and to its first non-black centre pixel; null when none came.</summary>
    private static (double Window, double Pixel)? FirstPixel(X11Screen screen, List<string> command)
    {
        var before = screen.ShownWindows();
        var info = new ProcessStartInfo(command[0], command.Skip(1)) { RedirectStandardOutput = true, RedirectStandardError = true };
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(info)!;
        // Read and dropped, so that a talkative program never blocks on a full pipe.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        double? shown = null;
        try
        {
            while (clock.Elapsed < s_giveUp && !process.HasExited)
            {
                foreach (nuint window in screen.ShownWindows())
                {
                    if (before.Contains(window))
                        continue;
                    shown ??= clock.Elapsed.TotalMilliseconds;
                    if (screen.CentrePixel(window) is > 0)
                        return (shown.Value, clock.Elapsed.TotalMilliseconds);
                }
                Thread.Sleep(1);
            }
            return null;
        }
        finally
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            // The next program's window must not be mistaken for this one's.
            var wait = Stopwatch.StartNew();
            while (screen.ShownWindows().Except(before).Any() && wait.Elapsed < s_giveUp)
                Thread.Sleep(5);
        }
    }

    // NAME=COMMAND starts the next program; an option of the program before it starts with a dash.
    [GeneratedRegex(@"^([A-Za-z][\w-]*)=")]
    private static partial Regex ProgramName();

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
    }

    private static string LoadAverage() => string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3));

    private static int Refuse(string error)
    {
        Console.Error.WriteLine(error);
        Console.Error.WriteLine(Usage);
        return 2;
    }

    private static int Fail(string error)
    {
        Console.Error.WriteLine(error);
        return 1;
    }
}
