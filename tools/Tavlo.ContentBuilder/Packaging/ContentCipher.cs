using Tavlo.Game;
using Tavlo.Settings;

namespace Tavlo.ContentBuilder.Packaging;

/// <summary>The game's own cipher routines, so content is enciphered exactly as the game deciphers it.</summary>
public sealed class ContentCipher
{
    public ContentCipher(TavloSettings settings) => EncryptUtils.configure(settings);

    /// <summary>One ciphertext of the whole file (configurations and texts).</summary>
    public byte[] Encrypt(byte[] plain) => EncryptUtils.encryptAES(plain);

    /// <summary>Writes a plain archive and turns it into the encrypted archive layout in place.</summary>
    public void WriteArchive(string path, byte[] plainArchive)
    {
        File.WriteAllBytes(path, plainArchive);
        if (!ServerDataManager.encryptAssetBundle(path))
            throw new IOException($"Cannot encrypt the archive {path}");
    }
}
