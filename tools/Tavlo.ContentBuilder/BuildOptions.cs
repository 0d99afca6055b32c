/*
 * Holds the settings of one builder run and reads them from the command line. Parse starts from
 * defaults below the repository root, lets each option replace one, and makes the paths absolute.
 * FindRepoRoot finds a root that can be passed to Parse.
 */
namespace Tavlo.ContentBuilder;

/// <summary>The builder's command line.</summary>
public sealed record BuildOptions
{
    public required string ContentDir { get; init; }
    public required string OutDir { get; init; }
    public required string SourcesDir { get; init; }
    public bool Force { get; init; }
    public string? ContactSheet { get; init; }

    public const string Usage = """
        Tavlo.ContentBuilder [--content DIR] [--out DIR] [--sources DIR] [--force] [--contact-sheet FILE]
          --content DIR        the written sources (servants.tsv, endingtext.json, terms.txt, tutorial.json); default <repo>/content
          --out DIR            where Resources/, StreamingAssets/ and server/ go; default <repo>/artifacts/content
          --sources DIR        the builder's own sources, part of the up-to-date check; default <repo>/tools/Tavlo.ContentBuilder
          --force              build even when the outputs match the inputs
          --contact-sheet FILE only draw a review sheet of 20 servants into FILE (PNG)
        """;

    /// <summary>Parses the arguments; throws <see cref="ArgumentException"/> with a readable message.</summary>
    public static BuildOptions Parse(IReadOnlyList<string> args, string repoRoot)
    {
        string content = Path.Combine(repoRoot, "content"), output = Path.Combine(repoRoot, "artifacts", "content");
        string sources = Path.Combine(repoRoot, "tools", "Tavlo.ContentBuilder");
        bool force = false;
        string? sheet = null;
        for (int i = 0; i < args.Count; i++)
        {
            // Takes the argument after the current option and advances i, so the loop does not
            // read the value as an option. At the end of the list i is unchanged, so the message
            // names the option that lacks its value.
            string Value() => i + 1 < args.Count ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--content": content = Value(); break;
                case "--out": output = Value(); break;
                case "--sources": sources = Value(); break;
                case "--force": force = true; break;
                case "--contact-sheet": sheet = Value(); break;
                default: throw new ArgumentException($"unknown option {args[i]}");
            }
        }
        // Relative paths are resolved against the current directory here, so a later change of
        // directory cannot move them. If an option is repeated, its last value has won by now.
        return new BuildOptions
        {
            ContentDir = Path.GetFullPath(content), OutDir = Path.GetFullPath(output), SourcesDir = Path.GetFullPath(sources),
            Force = force, ContactSheet = sheet is null ? null : Path.GetFullPath(sheet),
        };
    }

    /// <summary>The checkout's root: the nearest folder above <paramref name="start"/> that holds Tavlo.slnx.</summary>
    public static string FindRepoRoot(string start)
    {
        // The search begins with the start folder itself and climbs until Parent is null at the
        // file system's root.
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Tavlo.slnx")))
                return dir.FullName;
        }
        // Without a marker file the start folder serves as the root, so callers get a path rather
        // than null or an exception.
        return start;
    }
}
