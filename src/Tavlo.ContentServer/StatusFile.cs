using System.Text;
using Tavlo.Settings;

namespace Tavlo.ContentServer;

/// <summary>Writes the root's "status" file, whose text moves the event between its periods.</summary>
public static class StatusFile
{
    public const string FileName = "status";

    public static readonly IReadOnlyList<string> Names = ["normal", "warning", "ended"];

    /// <summary>
    /// The status text of the normal period. Not empty: the game reads an empty status as no status
    /// and then never applies the event's own end date.
    /// </summary>
    public const string NormalText = "normal";

    /// <summary>
    /// Rewrites "status": "normal" writes <see cref="NormalText"/>, "warning" and "ended" write the
    /// configured codes. The new text replaces the old in one rename, so a client never reads half a code.
    /// </summary>
    public static void Write(string root, string status, TavloSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        string text = status switch
        {
            "normal" => NormalText,
            "warning" => settings.StatusWarningCode,
            "ended" => settings.StatusEndedCode,
            _ => throw new ArgumentException(
                $"Unknown event status \"{status}\"; expected one of {string.Join(", ", Names)}.", nameof(status)),
        };
        if (!Directory.Exists(root))
            throw new DirectoryNotFoundException($"Content folder not found: {root}");

        Replace(Path.Combine(root, FileName), text);
    }

    /// <summary>Writes <paramref name="text"/> to <paramref name="path"/> through one rename.</summary>
    internal static void Replace(string path, string text)
    {
        string temp = path + ".writing";
        File.WriteAllText(temp, text, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
        File.Move(temp, path, overwrite: true);
    }
}
