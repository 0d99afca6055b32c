namespace Tavlo.Game;

/// <summary>Where a new photo file goes without replacing one that is already there.</summary>
public static class PhotoFiles
{
    /// <summary>
    /// <paramref name="folder"/>/<paramref name="fileName"/>, or when that exists the first free
    /// name with "_2", "_3", … before the extension. Photo names carry the hour on the 12-hour clock,
    /// so two photos twelve hours apart (or two in one second) would otherwise share a name.
    /// </summary>
    public static string unusedPath(string folder, string fileName)
    {
        string path = Path.Combine(folder, fileName);
        string stem = Path.GetFileNameWithoutExtension(fileName);
        string extension = Path.GetExtension(fileName);
        for (int n = 2; File.Exists(path); n++)
            path = Path.Combine(folder, stem + "_" + n + extension);
        return path;
    }
}
