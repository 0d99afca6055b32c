/*
 * Climbs from the running program's base directory towards the drive root and returns the first
 * artifacts/content holding both server and StreamingAssets, so a half-built folder is passed over
 * and the search goes on higher up.
 */
namespace Tavlo.Benchmarks;

/// <summary>The content builder's output (artifacts/content), found upwards from the benchmark's folder.</summary>
internal static class BuiltContent
{
    public static string Find()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            string content = Path.Combine(folder.FullName, "artifacts", "content");
            if (Directory.Exists(Path.Combine(content, "server")) && Directory.Exists(Path.Combine(content, "StreamingAssets")))
                return content;
        }
        throw new DirectoryNotFoundException("No built content (artifacts/content) above " + AppContext.BaseDirectory + "; build the solution first");
    }
}
