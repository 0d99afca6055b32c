using System.Security.Cryptography;

namespace Tavlo.ContentServer.Tests;

/// <summary>
/// A content folder in a temporary folder, shaped as the builder makes it: status, the event-URL file
/// and its ending reply, two archives of a first run and the ending archive.
/// </summary>
public sealed class ServedFolder : IDisposable
{
    private readonly DirectoryInfo _parent = Directory.CreateTempSubdirectory("tavlo-served-");

    public ServedFolder()
    {
        Directory.CreateDirectory(Root);
        File.WriteAllText(Path.Combine(Root, "status"), "normal");
        File.WriteAllText(Path.Combine(Root, "get-eventurl.txt"), "-1");
        File.WriteAllText(Path.Combine(Root, "get-eventurl.ending.txt"), EndingReply);
        File.WriteAllBytes(Path.Combine(Root, "servant1.bin"), RandomNumberGenerator.GetBytes(40_000));
        File.WriteAllBytes(Path.Combine(Root, "servant2.bin"), RandomNumberGenerator.GetBytes(130_000));
        File.WriteAllBytes(Path.Combine(Root, "ending_a.bin"), RandomNumberGenerator.GetBytes(9_000));
    }

    public const string EndingReply = "{\"androidurl\":\"/ending_a.bin\"}";

    /// <summary>The folder beside the served one, where the audit log goes.</summary>
    public string Parent => _parent.FullName;

    public string Root => Path.Combine(_parent.FullName, "server");

    public string AuditLogPath => Path.Combine(Parent, "server-audit.log");

    public string Read(string name) => File.ReadAllText(Path.Combine(Root, name));

    public void Dispose() => _parent.Delete(recursive: true);
}
