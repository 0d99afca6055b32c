using System.Globalization;
using System.Text;

namespace Tavlo.ContentServer;

/// <summary>
/// The console's record of every change: one line each, appended and flushed to disk, with the time,
/// the operator's address, what changed and its old and new value. Kept beside the served folder,
/// never in it, so it is never served.
/// </summary>
public sealed class AuditLog
{
    private readonly Lock _lock = new();
    private readonly TimeProvider _time;

    public AuditLog(string path, TimeProvider time)
    {
        Path = path;
        _time = time;
    }

    public string Path { get; }

    /// <summary>The log beside <paramref name="root"/>: "server" is logged in "server-audit.log" next to it.</summary>
    public static string PathFor(string root)
    {
        string full = System.IO.Path.TrimEndingDirectorySeparator(System.IO.Path.GetFullPath(root));
        string? parent = System.IO.Path.GetDirectoryName(full);
        if (parent is null)
            throw new InvalidOperationException($"The operator console keeps its audit log beside the served folder, and {full} has no parent folder.");
        return System.IO.Path.Combine(parent, System.IO.Path.GetFileName(full) + "-audit.log");
    }

    public void Append(string address, string what, string before, string after)
    {
        string line = string.Create(CultureInfo.InvariantCulture,
            $"{_time.GetUtcNow():yyyy-MM-dd'T'HH:mm:ss'Z'}\t{address}\t{what}\t{before} -> {after}\n");
        lock (_lock)
        {
            using var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            stream.Write(Encoding.UTF8.GetBytes(line));
            stream.Flush(flushToDisk: true);
        }
    }
}
