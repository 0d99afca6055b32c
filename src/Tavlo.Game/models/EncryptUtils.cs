using System.Security.Cryptography;
using System.Text;
using Tavlo.Settings;

namespace Tavlo.Game;

/// <summary>
/// The one cipher setting of all encrypted content and saves: AES-128-CBC with PKCS#7 padding,
/// a fixed IV that is never stored with the data. The key and IV are build settings; never log them.
/// </summary>
public static class EncryptUtils
{
    private static readonly Encoding s_KeyEncoding = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false);
    // One cipher object per thread: archives are checked on the download workers while the frame loop reads saves.
    [ThreadStatic]
    private static Aes? t_Aes;
    private static string key = new TavloSettings().CipherKey;
    private static byte[] iv = new TavloSettings().CipherIVBytes();

    /// <summary>Installs the key and IV of the running build; called once at start-up.</summary>
    public static void configure(TavloSettings settings)
    {
        key = settings.CipherKey;
        iv = settings.CipherIVBytes();
    }

    public static byte[] encryptAES(byte[] data) => keyed().EncryptCbc(data, iv, PaddingMode.PKCS7);

    /// <summary>Throws <see cref="CryptographicException"/> for a wrong key or IV or damaged data.</summary>
    public static byte[] decryptAES(byte[] data) => keyed().DecryptCbc(data, iv, PaddingMode.PKCS7);

    // The key is installed before every call so that no caller can leave another key behind.
    private static Aes keyed()
    {
        var aes = t_Aes ??= Aes.Create();
        aes.Key = s_KeyEncoding.GetBytes(key).AsSpan(0, 16).ToArray();
        return aes;
    }
}
