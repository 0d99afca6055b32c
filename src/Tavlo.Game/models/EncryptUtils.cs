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
    private static readonly Aes s_Aes = Aes.Create();
    private static string key = new TavloSettings().CipherKey;
    private static byte[] iv = new TavloSettings().CipherIVBytes();

    /// <summary>Installs the key and IV of the running build; called once at start-up.</summary>
    public static void configure(TavloSettings settings)
    {
        key = settings.CipherKey;
        iv = settings.CipherIVBytes();
    }

    public static byte[] encryptAES(byte[] data)
    {
        setKey();
        return s_Aes.EncryptCbc(data, iv, PaddingMode.PKCS7);
    }

    /// <summary>Throws <see cref="CryptographicException"/> for a wrong key or IV or damaged data.</summary>
    public static byte[] decryptAES(byte[] data)
    {
        setKey();
        return s_Aes.DecryptCbc(data, iv, PaddingMode.PKCS7);
    }

    // Installed before every call so that no caller can leave another key behind.
    private static void setKey() => s_Aes.Key = s_KeyEncoding.GetBytes(key).AsSpan(0, 16).ToArray();
}
