namespace Tavlo.Showcase;

/// <summary>
/// The program (every option of it) with the showcase scenes, the check scenes and the bare raylib
/// loops beside the game's: <c>--scene showcase</c>, <c>world</c>, <c>atlas</c>, <c>movie</c>,
/// <c>bench</c>, <c>capture-bench</c>, <c>popup-check</c>, <c>popup-fade-check</c>,
/// <c>transition-check</c>, <c>memory-rounds</c>; <c>--bench-bare N</c>, <c>--bench-from NAME</c>.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (!BenchOptions.TryExtract(args, out var bench, out var rest, out string? error))
            return Desktop.Program.Refuse(error);
        return Desktop.Program.Start(rest, options => new ShowcaseAdditions(bench, options));
    }
}
