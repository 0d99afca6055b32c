using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace Tavlo.Desktop;

/// <summary>
/// Options for developers and checks that the help text does not show: <c>--scene NAME</c> opens a
/// scene directly, <c>--bench-bare N</c> times a plain raylib loop for comparison with the engine (with
/// <c>--scene Map</c> the loop draws the map's own pixels),
/// <c>--event-end DATE</c> moves the local date-time at which the event ends by itself (for example
/// 2099-01-01 or 2099-01-01T18:00), <c>--servant ID</c> names the servant being captured or shown
/// (for opening the capture or card scene directly), <c>--bench-from NAME</c> times frames only from
/// the moment the scene NAME is up (a scene reached by play, such as the card after a capture).
/// They are taken out before the public options are parsed.
/// </summary>
public sealed record HiddenOptions(string? Scene, int? BareBenchFrames, DateTime? EventEnd = null, int? Servant = null, string? BenchFrom = null)
{
    private static readonly string[] EventEndFormats = ["yyyy-MM-dd", "yyyy-MM-dd'T'HH:mm", "yyyy-MM-dd'T'HH:mm:ss"];

    public static bool TryExtract(IReadOnlyList<string> args, [NotNullWhen(true)] out HiddenOptions? hidden, out List<string> rest, [NotNullWhen(false)] out string? error)
    {
        string? scene = null;
        int? bare = null;
        DateTime? eventEnd = null;
        int? servant = null;
        string? benchFrom = null;
        rest = [];
        hidden = null;
        for (int i = 0; i < args.Count; i++)
        {
            string name = args[i];
            string? value = null;
            int equals = name.IndexOf('=');
            if (equals > 0 && name.StartsWith("--", StringComparison.Ordinal))
            {
                value = name[(equals + 1)..];
                name = name[..equals];
            }
            if (name is not ("--scene" or "--bench-bare" or "--event-end" or "--servant" or "--bench-from"))
            {
                rest.Add(args[i]);
                continue;
            }
            if (value == null && i + 1 < args.Count)
                value = args[++i];
            if (string.IsNullOrEmpty(value))
            {
                error = $"{name} needs a value";
                return false;
            }
            if (name == "--scene")
            {
                scene = value;
            }
            else if (name == "--bench-from")
            {
                benchFrom = value;
            }
            else if (name == "--event-end")
            {
                if (!DateTime.TryParseExact(value, EventEndFormats, CultureInfo.InvariantCulture, DateTimeStyles.None, out var end))
                {
                    error = $"--event-end needs a local date or date-time such as 2099-01-01 or 2099-01-01T18:00; got \"{value}\"";
                    return false;
                }
                eventEnd = end;
            }
            else if (name == "--servant")
            {
                if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int id))
                {
                    error = $"--servant needs a servant id such as 12; got \"{value}\"";
                    return false;
                }
                servant = id;
            }
            else if (int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int frames) && frames > 0)
            {
                bare = frames;
            }
            else
            {
                error = $"--bench-bare needs a whole number of at least 1; got \"{value}\"";
                return false;
            }
        }
        hidden = new HiddenOptions(scene, bare, eventEnd, servant, benchFrom);
        error = null;
        return true;
    }
}
