using System.Security.Cryptography;
using BenchmarkDotNet.Attributes;
using Tavlo.Game;

namespace Tavlo.Benchmarks;

/// <summary>
/// Opening and closing an archive file: its head is deciphered and enciphered again in place. The
/// cost must not grow with the archive's size (only 48 + 32 bytes are rewritten).
/// </summary>
[MemoryDiagnoser]
public class CryptoBenchmarks
{
    private string _folder = "";
    private string _path = "";

    [Params(1, 256)]
    public int SizeMB { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _folder = Directory.CreateTempSubdirectory("tavlo-bench-crypto-").FullName;
        _path = Path.Combine(_folder, "servant1.bin");
        using (var file = File.Create(_path))
        {
            byte[] chunk = RandomNumberGenerator.GetBytes(1 << 20);
            for (int i = 0; i < SizeMB; i++)
                file.Write(chunk);
        }
        if (!ServerDataManager.encryptAssetBundle(_path))
            throw new InvalidOperationException("The benchmark archive could not be enciphered.");
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_folder, recursive: true);

    [Benchmark]
    public bool DecryptAndEncryptInPlace() => ServerDataManager.decryptAssetBundle(_path) & ServerDataManager.encryptAssetBundle(_path);
}
