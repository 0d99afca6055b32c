using System.IO.Compression;
using System.Security.Cryptography;

namespace Tavlo.Game;

public partial class ServerDataManager
{
    /// <summary>Marks an archive whose head is enciphered; the content builder appends the same 16 bytes.</summary>
    public static readonly byte[] checksumfile = [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16];

    private const int PLAIN_HEAD = 32;
    private const int CIPHER_HEAD = 48;
    private const int MARKER = 16;
    private static readonly byte[] LOCAL_HEADER_SIGNATURE = [0x50, 0x4B, 0x03, 0x04];

    // The smallest encrypted archive: a 48-byte plain archive grown by the tail block and the marker.
    private const int MIN_ENCRYPTED_LENGTH = CIPHER_HEAD + PLAIN_HEAD;

    /// <summary>
    /// Turns an encrypted archive file back into the plain archive in place: 48 bytes rewritten at the
    /// head, 32 cut from the tail. False for a missing, plain or damaged file; a plain file stays as it was.
    /// </summary>
    /// <remarks>
    /// Each step is one write, ordered so that a crash between them leaves the plain head in front of
    /// the still-marked tail: <see cref="headIsPlain"/> recognises that state and the next call finishes it.
    /// </remarks>
    public static bool decryptAssetBundle(string path)
    {
        try
        {
            using var file = openUnbuffered(path, FileAccess.ReadWrite);
            long length = file.Length;
            if (!endsWithMarker(file))
                return false;
            var (head, covered) = readHead(file);
            if (plainHeadOf(head, covered) is { } plainHead)
            {
                file.Position = 0;
                file.Write(plainHead);
            }
            file.SetLength(length - PLAIN_HEAD);
            return true;
        }
        catch (FileNotFoundException)
        {
            return false;
        }
        catch (Exception e) when (isDamaged(e))
        {
            GameRuntime.Log.Warning("Decrypt asset bundle fail: " + path + ": " + e.Message);
            return false;
        }
    }

    /// <summary>
    /// Enciphers a plain archive file's head in place (48 bytes at the head, 32 appended). An encrypted
    /// file is decrypted first, so encrypting twice gives the same bytes as encrypting once.
    /// </summary>
    /// <remarks>
    /// The tail goes first and the enciphered head last, each in one write: a crash between them leaves
    /// the plain head with the marked tail, which every reader takes as the plain archive.
    /// </remarks>
    public static bool encryptAssetBundle(string path)
    {
        decryptAssetBundle(path);
        try
        {
            using var file = openUnbuffered(path, FileAccess.ReadWrite);
            // Still marked: its head would not decrypt. Enciphering it again would bury it for good.
            if (endsWithMarker(file))
                return false;
            if (file.Length < CIPHER_HEAD)
                throw new InvalidDataException($"{file.Length} bytes are too few for an archive.");

            byte[] head = new byte[CIPHER_HEAD];
            readAt(file, 0, head);
            byte[] cipherHead = EncryptUtils.encryptAES(head[..PLAIN_HEAD]);

            file.Seek(0, SeekOrigin.End);
            file.Write([.. head.AsSpan(PLAIN_HEAD), .. checksumfile]);
            file.Position = 0;
            file.Write(cipherHead);
            return true;
        }
        catch (FileNotFoundException)
        {
            return false;
        }
        catch (Exception e) when (isDamaged(e))
        {
            GameRuntime.Log.Warning("Encrypt asset bundle fail: " + path + ": " + e.Message);
            return false;
        }
    }

    /// <summary>
    /// Whether the archive file at <paramref name="path"/> is whole, read cheaply: the head and tail of
    /// its layout, the container's first header and its directory, never the entries themselves. A
    /// missing file is not whole.
    /// </summary>
    public static bool checkStoredArchive(string path)
    {
        try
        {
            using var view = openPlainView(path);
            return isContainerReadable(view);
        }
        catch (Exception e) when (isDamaged(e))
        {
            GameRuntime.Log.Warning("Stored archive is damaged: " + path + ": " + e.Message);
            return false;
        }
    }

    /// <summary>Whether a downloaded file is an archive in the encrypted layout whose container reads, read through a view rather than whole.</summary>
    public static bool isEncryptedArchiveFile(string path)
    {
        try
        {
            using var view = openPlainView(path);
            if (view is not PlainArchiveView)
            {
                GameRuntime.Log.Warning("Downloaded file is not an archive in the encrypted layout: " + path);
                return false;
            }
            return isContainerReadable(view);
        }
        catch (Exception e) when (isDamaged(e))
        {
            GameRuntime.Log.Warning("Downloaded bytes are not an archive: " + e.Message);
            return false;
        }
    }

    /// <summary>Whether downloaded bytes are an archive in the encrypted layout whose container reads.</summary>
    public static bool isEncryptedArchive(byte[] data)
    {
        try
        {
            return decryptArchiveBytes(data) is { } plain && isContainerReadable(new MemoryStream(plain, writable: false));
        }
        catch (Exception e) when (e is InvalidDataException or CryptographicException)
        {
            GameRuntime.Log.Warning("Downloaded bytes are not an archive: " + e.Message);
            return false;
        }
    }

    /// <summary>
    /// The plain bytes of a built-in archive, an entry of the built-in resource folder in the encrypted
    /// layout; nothing for a plain, missing or damaged entry.
    /// </summary>
    public static byte[]? decryptAssetBundleInResources(string path)
    {
        try
        {
            return decryptArchiveBytes(File.ReadAllBytes(Path.Combine(GameRuntime.Folders.Resources, path)));
        }
        catch (Exception e) when (isDamaged(e))
        {
            GameRuntime.Log.Error("Decrypt asset bundle in resources fail: " + path + ": " + e);
            return null;
        }
    }

    /// <summary>The plain archive of an encrypted archive's bytes, or null when they are not marked as encrypted.</summary>
    internal static byte[]? decryptArchiveBytes(byte[] data)
    {
        int length = data.Length;
        if (length < MARKER || !data.AsSpan(length - MARKER).SequenceEqual(checksumfile))
            return null;
        checkEncryptedLength(length);
        byte[] plain = data[..(length - PLAIN_HEAD)];
        if (plainHeadOf(data[..CIPHER_HEAD], data[(length - PLAIN_HEAD)..(length - PLAIN_HEAD + MARKER)]) is { } plainHead)
            plainHead.CopyTo(plain, 0);
        return plain;
    }

    // An enciphered head's second block equals the plain bytes it covers only by a 2^-128 chance, so
    // equality means a rewrite stopped with the plain head in place.
    private static bool headIsPlain(ReadOnlySpan<byte> head, ReadOnlySpan<byte> covered)
        => head.Slice(PLAIN_HEAD, MARKER).SequenceEqual(covered);

    // The plain first 48 bytes of a marked archive: its 32 deciphered bytes and the 16 the head covers;
    // null when the head is plain already.
    private static byte[]? plainHeadOf(byte[] head, byte[] covered)
    {
        if (headIsPlain(head, covered))
            return null;
        byte[] plainHead = EncryptUtils.decryptAES(head);
        if (plainHead.Length != PLAIN_HEAD)
            throw new InvalidDataException($"The archive head decrypts to {plainHead.Length} bytes, not {PLAIN_HEAD}.");
        return [.. plainHead, .. covered];
    }

    // A marked archive file's head and the 16 bytes before its marker that the head covers.
    private static (byte[] Head, byte[] Covered) readHead(FileStream file)
    {
        long length = file.Length;
        checkEncryptedLength(length);
        byte[] head = new byte[CIPHER_HEAD];
        byte[] covered = new byte[MARKER];
        readAt(file, 0, head);
        readAt(file, length - PLAIN_HEAD, covered);
        return (head, covered);
    }

    private static void checkEncryptedLength(long length)
    {
        if (length < MIN_ENCRYPTED_LENGTH)
            throw new InvalidDataException($"{length} bytes are too few for an encrypted archive.");
    }

    // The plain archive of a stored file in any of its forms: plain, enciphered or caught between.
    private static Stream openPlainView(string path)
    {
        var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        try
        {
            if (!endsWithMarker(file))
                return file;
            var (head, covered) = readHead(file);
            return new PlainArchiveView(file, plainHeadOf(head, covered) ?? head, file.Length - PLAIN_HEAD);
        }
        catch
        {
            file.Dispose();
            throw;
        }
    }

    // The first local header and the directory at the end: what a damaged head or a cut tail breaks.
    private static bool isContainerReadable(Stream plain)
    {
        byte[] signature = new byte[LOCAL_HEADER_SIGNATURE.Length];
        plain.Position = 0;
        if (plain.Length < signature.Length || plain.Read(signature) != signature.Length || !signature.AsSpan().SequenceEqual(LOCAL_HEADER_SIGNATURE))
            throw new InvalidDataException("The archive does not start with a local file header.");
        plain.Position = 0;
        using var zip = new ZipArchive(plain, ZipArchiveMode.Read, leaveOpen: true);
        return zip.Entries.Count > 0;
    }

    private static FileStream openUnbuffered(string path, FileAccess access)
        => new(path, FileMode.Open, access, FileShare.None, bufferSize: 0);

    // What a missing, locked or damaged archive can raise; a name from the downloaded configuration
    // that is no file name raises an argument exception.
    private static bool isDamaged(Exception e)
        => e is IOException or UnauthorizedAccessException or InvalidDataException or CryptographicException or ArgumentException;

    private static bool endsWithMarker(FileStream file)
    {
        if (file.Length < MARKER)
            return false;
        byte[] tail = new byte[MARKER];
        readAt(file, file.Length - MARKER, tail);
        return tail.AsSpan().SequenceEqual(checksumfile);
    }

    private static void readAt(FileStream file, long offset, byte[] buffer)
    {
        file.Position = offset;
        file.ReadExactly(buffer);
    }
}
