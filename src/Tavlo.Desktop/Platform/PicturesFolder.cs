namespace Tavlo.Desktop;

/// <summary>
/// The user's Pictures folder: on Linux the XDG pictures directory of user-dirs.dirs
/// ($XDG_CONFIG_HOME, else ~/.config), else ~/Pictures; elsewhere the system's own.
/// </summary>
public static class PicturesFolder
{
    private const string Key = "XDG_PICTURES_DIR";

    /// <param name="environment">The environment variables to read; null reads the process's.</param>
    public static string Locate(IReadOnlyDictionary<string, string?>? environment = null)
    {
        string? Get(string name) => environment is null ? Environment.GetEnvironmentVariable(name) : environment.GetValueOrDefault(name);
        string home = Get("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (!OperatingSystem.IsLinux() && environment is null)
            return Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
        string config = Get("XDG_CONFIG_HOME") is { Length: > 0 } c && Path.IsPathRooted(c) ? c : Path.Combine(home, ".config");
        return FromUserDirs(Path.Combine(config, "user-dirs.dirs"), home) ?? Path.Combine(home, "Pictures");
    }

    /// <summary>The pictures line of a user-dirs.dirs file: <c>XDG_PICTURES_DIR="$HOME/Pictures"</c>, relative paths meaning under home.</summary>
    private static string? FromUserDirs(string file, string home)
    {
        string[] lines;
        try
        {
            lines = File.ReadAllLines(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        foreach (string raw in lines)
        {
            string line = raw.Trim();
            if (!line.StartsWith(Key + "=", StringComparison.Ordinal))
                continue;
            string value = line[(Key.Length + 1)..].Trim().Trim('"');
            if (value.StartsWith("$HOME", StringComparison.Ordinal))
                value = home + value["$HOME".Length..];
            if (value.Length == 0 || value.TrimEnd('/') == home.TrimEnd('/'))
                return null;
            return Path.IsPathRooted(value) ? value : Path.Combine(home, value);
        }
        return null;
    }
}
