using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace Tavlo.Desktop;

/// <summary>
/// The program's command line. Free of the window and the engine so that it can be tested alone.
/// Three options for developers and checks are left out of the help text: <c>--scene NAME</c> opens a
/// scene directly, <c>--servant ID</c> names the servant being captured or shown (for opening the
/// capture or card scene directly), <c>--event-end DATE</c> moves the local date-time at which the
/// event ends by itself (for example 2099-01-01 or 2099-01-01T18:00).
/// </summary>
public sealed class DesktopOptions
{
    private const int MaxWindowSide = 16384;

    private static readonly string[] EventEndFormats = ["yyyy-MM-dd", "yyyy-MM-dd'T'HH:mm", "yyyy-MM-dd'T'HH:mm:ss"];

    public const string HelpText =
        """
        Usage: Tavlo [options]

        Options:
          --data-dir DIR          keep the player's files in DIR (default: $XDG_DATA_HOME/Tavlo or ~/.local/share/Tavlo; on Windows %LOCALAPPDATA%\Tavlo)
          --window-size WxH       window size in pixels, for example 540x960
          --fullscreen            start in full screen
          --content-server URL    use this content server (https, or http to this machine) instead of the embedded one
          --screenshot FILE       save a screenshot to FILE (PNG) before quitting
          --frames N              quit after N frames
          --bench-frames N        measure frame times over N frames, print them and quit
          --memory-report         print the managed heap and the resident memory at every scene change
          --help                  show this text and quit

        A value may also follow an equals sign: --frames=120.
        """;

    private DesktopOptions()
    {
    }

    public string? DataDir { get; private set; }

    public int? WindowWidth { get; private set; }

    public int? WindowHeight { get; private set; }

    public bool Fullscreen { get; private set; }

    /// <summary>An absolute https address, or http to a loopback host.</summary>
    public string? ContentServer { get; private set; }

    public string? Screenshot { get; private set; }

    public int? Frames { get; private set; }

    public int? BenchFrames { get; private set; }

    public bool MemoryReport { get; private set; }

    public bool Help { get; private set; }

    public string? Scene { get; private set; }

    public int? Servant { get; private set; }

    /// <summary>A local date-time (of unspecified kind).</summary>
    public DateTime? EventEnd { get; private set; }

    /// <summary>Parses <paramref name="args"/>; on failure <paramref name="error"/> says which argument is wrong and why.</summary>
    public static bool TryParse(IReadOnlyList<string> args, [NotNullWhen(true)] out DesktopOptions? options, [NotNullWhen(false)] out string? error)
    {
        var parsed = new DesktopOptions();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        options = null;

        for (int i = 0; i < args.Count; i++)
        {
            string argument = args[i];
            string name = argument;
            string? inlineValue = null;
            int equals = argument.IndexOf('=');
            if (argument.StartsWith("--", StringComparison.Ordinal) && equals > 0)
            {
                name = argument[..equals];
                inlineValue = argument[(equals + 1)..];
            }

            if (name is "-h")
                name = "--help";
            if (!IsKnown(name))
            {
                error = argument.StartsWith('-') ? $"Unknown option: {name}" : $"Unexpected argument: {argument}";
                return false;
            }
            if (!seen.Add(name))
            {
                error = $"{name} is given more than once";
                return false;
            }

            if (name is "--fullscreen" or "--help" or "--memory-report")
            {
                if (inlineValue != null)
                {
                    error = $"{name} takes no value";
                    return false;
                }
                if (name == "--fullscreen")
                    parsed.Fullscreen = true;
                else if (name == "--memory-report")
                    parsed.MemoryReport = true;
                else
                    parsed.Help = true;
                continue;
            }

            string? value = inlineValue;
            if (value == null && i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                value = args[++i];
            if (string.IsNullOrEmpty(value))
            {
                error = $"{name} needs a value";
                return false;
            }

            error = parsed.Apply(name, value);
            if (error != null)
                return false;
        }

        options = parsed;
        error = null;
        return true;
    }

    private static bool IsKnown(string name) => name is "--data-dir" or "--window-size" or "--fullscreen" or "--content-server"
        or "--screenshot" or "--frames" or "--bench-frames" or "--memory-report" or "--help" or "--scene" or "--servant" or "--event-end";

    private string? Apply(string name, string value)
    {
        switch (name)
        {
            case "--data-dir":
                DataDir = value;
                return null;
            case "--screenshot":
                Screenshot = value;
                return null;
            case "--scene":
                Scene = value;
                return null;
            case "--servant":
                if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int id))
                    return $"--servant needs a servant id such as 12; got \"{value}\"";
                Servant = id;
                return null;
            case "--event-end":
                if (!DateTime.TryParseExact(value, EventEndFormats, CultureInfo.InvariantCulture, DateTimeStyles.None, out var end))
                    return $"--event-end needs a local date or date-time such as 2099-01-01 or 2099-01-01T18:00; got \"{value}\"";
                EventEnd = end;
                return null;
            case "--window-size":
                string[] sides = value.Split('x', 'X');
                if (sides.Length != 2 || ParseCount(sides[0], MaxWindowSide) is not { } width || ParseCount(sides[1], MaxWindowSide) is not { } height)
                    return $"--window-size needs WIDTHxHEIGHT with each side from 1 to {MaxWindowSide}, for example 540x960; got \"{value}\"";
                WindowWidth = width;
                WindowHeight = height;
                return null;
            case "--frames" or "--bench-frames":
                if (ParseCount(value, int.MaxValue) is not { } count)
                    return $"{name} needs a whole number of at least 1; got \"{value}\"";
                if (name == "--frames")
                    Frames = count;
                else
                    BenchFrames = count;
                return null;
            default:
                return ApplyContentServer(value);
        }
    }

    private string? ApplyContentServer(string value)
    {
        if (!Uri.TryCreate(value, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
            return $"--content-server needs an http or https address; got \"{value}\"";
        // Every fetch would refuse it anyway: plain http travels in the clear, so only this machine is trusted with it.
        if (uri.Scheme == Uri.UriSchemeHttp && !uri.IsLoopback)
            return $"--content-server: plain http is only allowed to this machine (loopback); use https for \"{value}\"";
        ContentServer = value;
        return null;
    }

    private static int? ParseCount(string text, int max)
        => int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int count) && count >= 1 && count <= max ? count : null;
}
