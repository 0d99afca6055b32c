using System.Security.Cryptography;
using System.Text;
using Tavlo.ContentBuilder.Audio;
using Tavlo.Settings;

namespace Tavlo.ContentBuilder;

/// <summary>
/// One hash over everything the outputs depend on: the written sources, the builder's code, the fonts,
/// the cipher settings and whether the music can be compressed. Only the hash is stored, never a setting.
/// </summary>
public static class Fingerprint
{
    public const string StampName = ".stamp";

    public static string Compute(BuildOptions options, TavloSettings settings)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        AddFolder(hash, options.ContentDir, _ => true);
        AddFolder(hash, options.SourcesDir, path => path.EndsWith(".cs", StringComparison.Ordinal) || path.EndsWith(".csproj", StringComparison.Ordinal));
        // Text is drawn with these faces; a font that arrives later must redraw the pictures.
        AddFolder(hash, Path.Combine(AppContext.BaseDirectory, "Fonts"), path => path.EndsWith(".ttf", StringComparison.Ordinal));
        hash.AppendData(Encoding.UTF8.GetBytes(string.Join('\n', settings.CipherKey, settings.CipherIV, settings.ContentServer)));
        // The music is Ogg with an encoder and WAV without: an encoder that comes or goes changes the output.
        hash.AppendData(new VorbisEncoder().CanEncode() ? "music:ogg"u8 : "music:wav"u8);
        return Convert.ToHexString(hash.GetHashAndReset());
    }

    public static bool IsCurrent(string outDir, string fingerprint)
    {
        string stamp = Path.Combine(outDir, StampName);
        return File.Exists(stamp) && File.ReadAllText(stamp).Trim() == fingerprint;
    }

    private static void AddFolder(IncrementalHash hash, string root, Func<string, bool> include)
    {
        if (!Directory.Exists(root))
            return;
        var files = Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/'))
            .Where(f => !f.StartsWith("bin/", StringComparison.Ordinal) && !f.StartsWith("obj/", StringComparison.Ordinal) && include(f))
            .OrderBy(f => f, StringComparer.Ordinal);
        foreach (string file in files)
        {
            hash.AppendData(Encoding.UTF8.GetBytes(file + "\n"));
            hash.AppendData(File.ReadAllBytes(Path.Combine(root, file)));
        }
    }
}
