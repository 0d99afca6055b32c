using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace Tavlo.Showcase;

/// <summary>
/// The bench program's own options, taken out before the program's: <c>--bench-bare N</c> times a
/// plain raylib loop for comparison with the engine (with <c>--scene Map</c> the loop draws the map's
/// own pixels), <c>--bench-from NAME</c> times frames only from the moment the scene NAME is up (a
/// scene reached by play, such as the card after a capture), <c>--bench-stones N</c> keeps N stones in
/// flight in the capture's frame-time scene (ten by default).
/// </summary>
public sealed record BenchOptions(int? BareBenchFrames, string? BenchFrom, int Stones = CaptureBenchScene.DefaultStones)
{
    public static bool TryExtract(IReadOnlyList<string> args, [NotNullWhen(true)] out BenchOptions? bench, out List<string> rest, [NotNullWhen(false)] out string? error)
    {
        int? bare = null;
        string? benchFrom = null;
        int stones = CaptureBenchScene.DefaultStones;
        rest = [];
        bench = null;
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
            if (name is not ("--bench-bare" or "--bench-from" or "--bench-stones"))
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
            if (name == "--bench-from")
            {
                benchFrom = value;
            }
            else if (int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int count) && count > 0)
            {
                if (name == "--bench-stones")
                    stones = count;
                else
                    bare = count;
            }
            else
            {
                error = $"{name} needs a whole number of at least 1; got \"{value}\"";
                return false;
            }
        }
        bench = new BenchOptions(bare, benchFrom, stones);
        error = null;
        return true;
    }
}
