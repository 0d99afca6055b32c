using System.Text.Json;

namespace Tavlo.Game;

/// <summary>
/// The page texts of the tutorial and help views, from "_Texts/tutorial.json" of the built-in
/// resources: sets "1", "1_2", "2" and "help", each a list of pages with a "text" ("○○" for the
/// Master's name) and the motif of its "picture".
/// </summary>
public static class TutorialPages
{
    public const string SET_FIRST = "1";
    public const string SET_AFTER_ENTRY = "1_2";
    public const string SET_AFTER_MOVIE = "2";
    public const string SET_HELP = "help";

    /// <summary>The pages of <paramref name="set"/>; none (with an error logged) when the file or the set is missing or broken.</summary>
    public static IReadOnlyList<string> load(string set)
    {
        string path = Path.Combine(GameRuntime.Folders.Resources, ContentPaths.TUTORIAL_TEXT);
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(path));
            if (!document.RootElement.TryGetProperty(set, out var pages) || pages.ValueKind != JsonValueKind.Array)
            {
                GameRuntime.Log.Error("Tutorial page set not found: " + set);
                return [];
            }
            var texts = new List<string>();
            foreach (var page in pages.EnumerateArray())
                texts.Add(page.TryGetProperty("text", out var text) ? text.GetString() ?? "" : "");
            return texts;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException)
        {
            GameRuntime.Log.Error("Tutorial pages could not be read: " + e.Message);
            return [];
        }
    }
}
