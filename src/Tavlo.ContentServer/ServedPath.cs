namespace Tavlo.ContentServer;

/// <summary>
/// Decides whether a file under the served folder may go out: only a regular file reached without
/// any symbolic link below the folder, so that a link can neither lead out of the folder nor make
/// the served length differ from the bytes sent.
/// </summary>
internal static class ServedPath
{
    // Deeper chains of links than this are refused rather than followed.
    private const int MaxLinks = 40;

    /// <summary>True when <paramref name="physicalPath"/> is a file under <paramref name="root"/> with no link on the way.</summary>
    public static bool IsInside(string root, string realRoot, string physicalPath)
    {
        string full = Path.GetFullPath(physicalPath);
        string? real = RealPath(full);
        if (real is null || Directory.Exists(real) || !File.Exists(real))
            return false;
        string prefix = realRoot.EndsWith(Path.DirectorySeparatorChar) ? realRoot : realRoot + Path.DirectorySeparatorChar;
        return real.StartsWith(prefix, StringComparison.Ordinal)
            && Path.GetRelativePath(realRoot, real) == Path.GetRelativePath(root, full);
    }

    /// <summary>The path with every link resolved, or null when a link cannot be resolved.</summary>
    public static string? RealPath(string path)
    {
        int links = 0;
        return Resolve(Path.GetFullPath(path), ref links);
    }

    private static string? Resolve(string fullPath, ref int links)
    {
        string root = Path.GetPathRoot(fullPath)!;
        string current = root;
        foreach (string part in fullPath[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            string next = Path.Combine(current, part);
            var info = new FileInfo(next);
            if (info.LinkTarget is { } target)
            {
                if (++links > MaxLinks)
                    return null;
                string? resolved = Resolve(Path.GetFullPath(target, current), ref links);
                if (resolved is null)
                    return null;
                next = resolved;
            }
            current = next;
        }
        return current;
    }
}
