using System.Text;

namespace Tavlo.ContentBuilder.Packaging;

/// <summary>The plain text of "resource_config_low.txt".</summary>
public static class ResourceConfig
{
    /// <summary>
    /// Relative base address: the game resolves it against the content server setting, so one file
    /// serves the embedded server on any port and an external server alike.
    /// </summary>
    public const string BaseAddress = "/";

    public static string Text(IEnumerable<ArchiveEntry> archives)
    {
        var text = new StringBuilder();
        text.Append(BaseAddress + "\n");
        text.Append("assetbundle|assetbundle_s|in_resources\n");
        foreach (var a in archives)
            text.Append(a.Key).Append('|').Append(a.FileName).Append('|').Append(a.InResources ? "true" : "false").Append('\n');
        return text.ToString();
    }
}
