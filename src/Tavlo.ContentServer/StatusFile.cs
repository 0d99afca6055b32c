using System.Text;
using Tavlo.Settings;

namespace Tavlo.ContentServer;

/// <summary>Writes the root's "status" file, whose text moves the event between its periods.</summary>
public static class StatusFile
{
    public const string FileName = "status";

    public static readonly IReadOnlyList<string> Names = ["normal", "warning", "ended"];

    /// <summary>
    /// Rewrites "status": "normal" empties it, "warning" and "ended" write the configured codes.
    /// The new text replaces the old in one rename, so a client never reads half a code.
    /// </summary>
    public static void Write(string root, string status, TavloSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        string text = status switch
        {
            "normal" => "",
            "warning" => settings.StatusWarningCode,
            "ended" => settings.StatusEndedCode,
            _ => throw new ArgumentException(
                $"Unknown event status \"{status}\"; expected one of {string.Join(", ", Names)}.", nameof(status)),
        };
        if (!Directory.Exists(root))
            throw new DirectoryNotFoundException($"Content folder not found: {root}");

        string path = Path.Combine(root, FileName);
        string temp = path + ".writing";
        File.WriteAllText(temp, text, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
        File.Move(temp, path, overwrite: true);
    }
}
