using System.Text;
using Tavlo.Game;

namespace Tavlo.Benchmarks;

/// <summary>
/// The built content cut or grown to a given number of downloaded archives: a streaming-assets folder
/// whose resource configuration lists that many, and a served folder that holds them. Fewer than the
/// built archives are the first ones of the built configuration; more are byte copies of built
/// archives under new names and keys, so the game checks and stores each one as it does a real one.
/// </summary>
internal sealed class LoadingContent : IDisposable
{
    private const string ConfigFile = "resource_config_low.txt";

    private readonly string _root;

    public LoadingContent(string content, int archives)
    {
        _root = Directory.CreateTempSubdirectory("tavlo-bench-content-").FullName;
        StreamingAssets = Path.Combine(_root, "streaming");
        Directory.CreateDirectory(StreamingAssets);
        string builtServer = Path.Combine(content, "server");
        string builtStreaming = Path.Combine(content, "StreamingAssets");

        string[] lines = Encoding.UTF8.GetString(EncryptUtils.decryptAES(File.ReadAllBytes(Path.Combine(builtStreaming, ConfigFile))))
            .Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var builtIn = lines.Skip(2).Where(line => line.EndsWith("|true", StringComparison.Ordinal));
        var downloaded = lines.Skip(2).Where(line => line.EndsWith("|false", StringComparison.Ordinal)).Select(line => line.Split('|')).ToArray();

        var rows = new List<(string Key, string File)>();
        for (int i = 0; i < archives; i++)
        {
            string[] row = downloaded[i % downloaded.Length];
            int copy = i / downloaded.Length;
            rows.Add(copy == 0 ? (row[0], row[1]) : ($"{row[0]}_copy{copy}", $"{Path.GetFileNameWithoutExtension(row[1])}_copy{copy}.bin"));
        }

        if (archives <= downloaded.Length)
        {
            Served = builtServer;
        }
        else
        {
            Served = Path.Combine(_root, "server");
            Directory.CreateDirectory(Served);
            foreach (string file in Directory.GetFiles(builtServer))
                File.Copy(file, Path.Combine(Served, Path.GetFileName(file)));
            for (int i = downloaded.Length; i < archives; i++)
                File.Copy(Path.Combine(builtServer, downloaded[i % downloaded.Length][1]), Path.Combine(Served, rows[i].File));
        }

        var config = new StringBuilder(lines[0] + "\n" + lines[1] + "\n");
        foreach (string line in builtIn)
            config.Append(line).Append('\n');
        foreach (var (key, file) in rows)
            config.Append(key).Append('|').Append(file).Append("|false\n");
        File.WriteAllBytes(Path.Combine(StreamingAssets, ConfigFile), EncryptUtils.encryptAES(Encoding.UTF8.GetBytes(config.ToString())));
        foreach (string file in Directory.GetFiles(builtStreaming).Where(file => Path.GetFileName(file) != ConfigFile))
            File.CreateSymbolicLink(Path.Combine(StreamingAssets, Path.GetFileName(file)), file);

        Archives = rows.Select(row => row.File).ToArray();
        Bytes = Archives.Sum(name => new FileInfo(Path.Combine(Served, name)).Length);
    }

    /// <summary>The streaming-assets folder for the game, with this size's resource configuration.</summary>
    public string StreamingAssets { get; }

    /// <summary>The folder to serve.</summary>
    public string Served { get; }

    /// <summary>The file names of the downloaded archives, in the configuration's order.</summary>
    public string[] Archives { get; }

    /// <summary>The archives' total size.</summary>
    public long Bytes { get; }

    public void Dispose() => Directory.Delete(_root, recursive: true);
}
