using System.Formats.Nrbf;
using System.Runtime.Serialization;
using System.Security.Cryptography;
using System.Text;
using Tavlo.Engine.Serialization;
using Tavlo.Engine.Storage;

namespace Tavlo.Game;

/// <summary>Stores one object graph in an encrypted file: an [MS-NRBF] record stream under <see cref="EncryptUtils"/>.</summary>
public static class DataUtils
{
    /// <summary>
    /// Writes <paramref name="data"/> encrypted to <paramref name="dataPath"/>. The ciphertext goes to a
    /// temporary file beside the target first, which then replaces the target, so a failed save
    /// never destroys the previous one.
    /// </summary>
    public static bool saveDataAES<T>(string dataPath, T data) where T : INrbfRecord<T>
    {
        try
        {
            // The whole buffer is encrypted, zero fill included: 256 × 2^k plain bytes.
            var buffer = new MemoryStream();
            NrbfWriter.Write(buffer, data.ToNrbf());
            byte[] cipher = EncryptUtils.encryptAES(buffer.GetBuffer());
            AtomicFile.WriteAllBytes(dataPath, cipher);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or CryptographicException)
        {
            GameRuntime.Log.Error("Save data fail: " + e.Message);
            return false;
        }
    }

    /// <summary>
    /// Reads the graph saved at <paramref name="dataPath"/> into <paramref name="data"/>. No file: true,
    /// <paramref name="data"/> unchanged. Any failure: a warning, false, <paramref name="data"/> unchanged.
    /// </summary>
    public static bool loadDataAES<T>(string dataPath, ref T data) where T : INrbfRecord<T>
        => readDataAES(dataPath, ref data) == SaveFileState.Loaded;

    /// <summary>
    /// <see cref="loadDataAES"/> that tells a file that could not be read (which may pass) from one
    /// that was read and holds no record (which will not).
    /// </summary>
    public static SaveFileState readDataAES<T>(string dataPath, ref T data) where T : INrbfRecord<T>
    {
        if (!File.Exists(dataPath))
            return SaveFileState.Loaded;
        byte[] cipher;
        try
        {
            cipher = File.ReadAllBytes(dataPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GameRuntime.Log.Warning("Load data fail: " + e.Message);
            return SaveFileState.Unreadable;
        }
        try
        {
            byte[] plain = EncryptUtils.decryptAES(cipher);
            // The decoder stops at the end record; the zero fill behind it is never read.
            var root = NrbfDecoder.DecodeClassRecord(new MemoryStream(plain));
            data = T.FromNrbf(root);
            return SaveFileState.Loaded;
        }
        catch (Exception e) when (isDamaged(e))
        {
            GameRuntime.Log.Warning("Load data fail: " + e.Message);
            return SaveFileState.Damaged;
        }
    }

    // What the bytes of a foreign or damaged save can raise: the cipher, the decoder (a bad record,
    // an unsupported one, a bad string, a short stream) and the record's own checks.
    private static bool isDamaged(Exception e) => e is IOException or CryptographicException
        or SerializationException or NotSupportedException or DecoderFallbackException
        or InvalidDataException or KeyNotFoundException or InvalidOperationException;
}
