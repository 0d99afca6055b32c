/*
 * Pins down how ServerDataManager enciphers and deciphers archive files in place, and how it opens
 * built-in archives without changing them. A test writes 100 random bytes through WriteArchive,
 * runs the conversion and compares the file byte for byte. Refused input must return false and
 * leave the file as it was. xUnit builds a new instance for each test, so the sandbox and the
 * random bytes are not shared between tests.
 */
using System.Security.Cryptography;
using Tavlo.Engine.Logging;

namespace Tavlo.Game.Tests;

/// <summary>
/// Tests in one xUnit collection do not run in parallel, which matters because the game keeps its
/// settings and its store in statics.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class ServerDataManagerArchiveTests : IDisposable
{
    private readonly GameSandbox _sandbox = new();
    private readonly byte[] _plain = RandomNumberGenerator.GetBytes(100);

    public void Dispose() => _sandbox.Dispose();

    private string WriteArchive(byte[] bytes, string name = "servant1.bin")
    {
        string path = _sandbox.PersistentPath(name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>
    /// The 100 bytes become 132. Enciphering bytes 0 to 31 gives 48 bytes, since padding adds a
    /// block, and these overwrite the first 48. Bytes 48 to 99 stay in place, the displaced bytes
    /// 32 to 47 follow at 100, and the 16-byte marker ends the file at 116.
    /// </summary>
    [Fact]
    public void EncryptedLayoutEnciphersTheHeadAndMovesBytes32To47BehindTheBody()
    {
        string path = WriteArchive(_plain);

        Assert.True(ServerDataManager.encryptAssetBundle(path));

        byte[] stored = File.ReadAllBytes(path);
        Assert.Equal(132, stored.Length);
        Assert.Equal(EncryptUtils.encryptAES(_plain[..32]), stored[..48]);
        Assert.Equal(_plain[48..], stored[48..100]);
        Assert.Equal(_plain[32..48], stored[100..116]);
        Assert.Equal(ServerDataManager.checksumfile, stored[116..]);

        Assert.True(ServerDataManager.decryptAssetBundle(path));
        Assert.Equal(_plain, File.ReadAllBytes(path));
    }

    [Fact]
    public void EncryptingTwiceEqualsEncryptingOnce()
    {
        string once = WriteArchive(_plain, "once.bin");
        string twice = WriteArchive(_plain, "twice.bin");

        Assert.True(ServerDataManager.encryptAssetBundle(once));
        Assert.True(ServerDataManager.encryptAssetBundle(twice));
        // The second call still reports success, but it must recognise the marker and not encipher
        // the head again.
        Assert.True(ServerDataManager.encryptAssetBundle(twice));

        Assert.Equal(File.ReadAllBytes(once), File.ReadAllBytes(twice));
    }

    [Fact]
    public void DecryptingAPlainFileLeavesItUntouched()
    {
        string path = WriteArchive(_plain);

        Assert.False(ServerDataManager.decryptAssetBundle(path));

        Assert.Equal(_plain, File.ReadAllBytes(path));
    }

    [Fact]
    public void MissingFileIsNeitherDecryptedNorCreated()
    {
        string path = _sandbox.PersistentPath("absent.bin");

        Assert.False(ServerDataManager.decryptAssetBundle(path));
        Assert.False(ServerDataManager.encryptAssetBundle(path));

        Assert.False(File.Exists(path));
    }

    /// <summary>
    /// Both cases end in the marker and so pass for encrypted. The first has the full 132 bytes but
    /// a random head; the second has 56, fewer than the 80 that head, moved block and marker take
    /// together.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> DamagedArchives => new()
    {
        { "garbled head", plain => [.. RandomNumberGenerator.GetBytes(48), .. plain[48..], .. plain[32..48], .. ServerDataManager.checksumfile] },
        { "too short for the layout", plain => [.. plain[..40], .. ServerDataManager.checksumfile] },
    };

    [Theory]
    [MemberData(nameof(DamagedArchives))]
    public void DamagedEncryptedFileIsRefusedAndKeptAsItWas(string _, Func<byte[], byte[]> damage)
    {
        byte[] damaged = damage(_plain);
        string path = WriteArchive(damaged);

        Assert.False(ServerDataManager.decryptAssetBundle(path));
        // Encrypting is refused too: the marker is there, but the content behind it cannot be
        // recovered.
        Assert.False(ServerDataManager.encryptAssetBundle(path));

        Assert.Equal(damaged, File.ReadAllBytes(path));
        Assert.True(_sandbox.Log.Contains(LogLevel.Warning, "Decrypt asset bundle fail: "));
    }

    [Fact]
    public void ArchiveShorterThanTheHeadIsNotEncrypted()
    {
        // 40 bytes are fewer than the 48 that the layout replaces at the front.
        string path = WriteArchive(_plain[..40]);

        Assert.False(ServerDataManager.encryptAssetBundle(path));

        Assert.Equal(_plain[..40], File.ReadAllBytes(path));
    }

    [Fact]
    public void BuiltInEntryIsDecryptedInMemoryOnly()
    {
        string path = WriteArchive(_plain);
        Assert.True(ServerDataManager.encryptAssetBundle(path));
        string entry = Path.Combine(_sandbox.Folders.Resources, "Assetbundles", "icon.bin");
        Directory.CreateDirectory(Path.GetDirectoryName(entry)!);
        File.Copy(path, entry);

        using (var view = ServerDataManager.openAssetBundleInResources("Assetbundles/icon.bin"))
        {
            var read = new MemoryStream();
            view!.CopyTo(read);
            Assert.Equal(_plain, read.ToArray());
        }

        // Still 132 bytes, so the entry on disk kept its encrypted form while the stream delivered
        // the plain one.
        Assert.Equal(132, new FileInfo(entry).Length);
    }

    [Fact]
    public void PlainOrMissingBuiltInEntryGivesNothing()
    {
        string entry = Path.Combine(_sandbox.Folders.Resources, "Assetbundles", "plain.bin");
        Directory.CreateDirectory(Path.GetDirectoryName(entry)!);
        File.WriteAllBytes(entry, _plain);

        Assert.Null(ServerDataManager.openAssetBundleInResources("Assetbundles/plain.bin"));
        Assert.Null(ServerDataManager.openAssetBundleInResources("Assetbundles/missing.bin"));

        Assert.True(_sandbox.Log.Contains(LogLevel.Error, "Assetbundles/missing.bin"));
    }
}
