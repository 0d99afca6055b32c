using System.Collections.Concurrent;

namespace Tavlo.Game;

/// <summary>
/// The sound files the content build wrote into a sounds folder (<see cref="ContentPaths.SOUND_LIST"/>), by the name the scenes load them with. A file of another format left there by an older build
/// (a WAV once the music became Ogg) is never taken for the sound.
/// </summary>
internal static class BuiltSoundList
{
    private static readonly ConcurrentDictionary<string, IReadOnlyDictionary<string, string>?> s_Lists = new(StringComparer.Ordinal);

    static BuiltSoundList() => GameRuntime.RegisterReset(s_Lists.Clear);

    /// <summary>
    /// The files <paramref name="basePath"/> (a sound's path without its extension) may be: the listed
    /// one, none when the list does not name it, or <paramref name="unlisted"/>'s guesses in a folder without a list.
    /// </summary>
    public static IEnumerable<string> candidates(string basePath, IEnumerable<string> unlisted)
    {
        string folder = Path.GetDirectoryName(basePath) ?? "";
        var list = s_Lists.GetOrAdd(folder, read);
        if (list is null)
            return unlisted;
        return list.TryGetValue(Path.GetFileName(basePath), out string? file) ? [Path.Combine(folder, file)] : [];
    }

    private static IReadOnlyDictionary<string, string>? read(string folder)
    {
        string path = Path.Combine(folder, Path.GetFileName(ContentPaths.SOUND_LIST));
        if (!File.Exists(path))
            return null;
        var files = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (string line in File.ReadAllLines(path))
        {
            string file = line.Trim();
            if (file.Length > 0)
                files[Path.GetFileNameWithoutExtension(file)] = file;
        }
        return files;
    }
}
