namespace Tavlo.Engine.Platform;

/// <summary>
/// The three folders the game reads and writes: persistent data (the player's files, created when
/// missing), streaming assets and built-in resources (both read-only, shipped next to the program).
/// All paths are absolute.
/// </summary>
public sealed class AppFolders
{
    public const string AppName = "Tavlo";

    public AppFolders(string persistentData, string streamingAssets, string resources)
    {
        PersistentData = Path.GetFullPath(persistentData);
        StreamingAssets = Path.GetFullPath(streamingAssets);
        Resources = Path.GetFullPath(resources);
        Directory.CreateDirectory(PersistentData);
    }

    public string PersistentData { get; }

    public string StreamingAssets { get; }

    public string Resources { get; }

    /// <summary>
    /// The program's folders: persistent data in <paramref name="dataDirOverride"/> when given, else in
    /// the user's data directory ($XDG_DATA_HOME/Tavlo, else ~/.local/share/Tavlo; on Windows
    /// %LOCALAPPDATA%\Tavlo); the read-only folders
    /// next to the program.
    /// </summary>
    public static AppFolders Default(string? dataDirOverride)
        => Default(dataDirOverride, Environment.GetEnvironmentVariable, AppContext.BaseDirectory);

    internal static AppFolders Default(string? dataDirOverride, Func<string, string?> environment, string baseDirectory)
        => new(
            string.IsNullOrEmpty(dataDirOverride) ? UserDataFolder(environment) : dataDirOverride,
            Path.Combine(baseDirectory, "StreamingAssets"),
            Path.Combine(baseDirectory, "Resources"));

    /// <summary>All three folders under one root, for tests: root/PersistentData, root/StreamingAssets, root/Resources.</summary>
    public static AppFolders ForRoot(string root)
        => new(Path.Combine(root, "PersistentData"), Path.Combine(root, "StreamingAssets"), Path.Combine(root, "Resources"));

    private static string UserDataFolder(Func<string, string?> environment)
    {
        // Windows keeps an application's files under the local application-data folder, whatever
        // variables a Unix-like shell on it has set.
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), AppName);
        // The XDG rules ignore a relative XDG_DATA_HOME.
        string? xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg))
            return Path.Combine(xdg, AppName);
        string? home = environment("HOME");
        if (string.IsNullOrEmpty(home))
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", AppName);
    }
}
