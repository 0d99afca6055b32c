using System.Diagnostics.CodeAnalysis;

namespace Tavlo.Desktop;

/// <summary>
/// One game per data folder: an OS lock on "tavlo.lock" in the folder, held for the whole run and
/// let go by the system when the process ends, however it ends (a crash never leaves it blocking).
/// Taking it also shows whether the folder can be written at all, before anything else opens a file there.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "tavlo.lock";

    private const string WriteCheckName = "tavlo.write-check";

    // What the system answers when another process holds the lock: EAGAIN or EACCES from fcntl, or
    // Windows' lock and sharing violations. Anything else means the file system keeps no locks.
    private static readonly int[] HeldElsewhere = [11, 13, unchecked((int)0x80070021), unchecked((int)0x80070020)];

    private readonly FileStream _stream;

    private DataFolderLock(FileStream stream, bool locked)
    {
        _stream = stream;
        Locked = locked;
    }

    /// <summary>False on a file system that keeps no locks (some network shares): the folder is used, unguarded.</summary>
    public bool Locked { get; }

    /// <summary>What stands in the way of a start on the folder.</summary>
    public enum Refusal
    {
        None,
        InUse,
        NotWritable,
    }

    /// <summary>
    /// Takes the folder for this run. A folder another run holds is left as it is (the lock file is
    /// only opened); a folder that cannot be written (read-only, no permission, full) is refused with
    /// the system's reason in <paramref name="reason"/>, which also says why a folder taken is not
    /// <see cref="Locked"/>.
    /// </summary>
    public static Refusal TryTake(string folder, [NotNullWhen(true)] out DataFolderLock? taken, out string reason)
    {
        taken = null;
        reason = "";
        FileStream stream;
        try
        {
            // Open without a share lock of .NET's own: the record lock below is the one that counts, on every system.
            stream = new FileStream(Path.Combine(folder, FileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            reason = ex.Message;
            return Refusal.NotWritable;
        }
        bool locked = false;
        string lockProblem = "";
        try
        {
            // The program draws through X11 and runs on Linux and Windows; macOS has no such lock in .NET.
            if (!OperatingSystem.IsMacOS())
            {
                stream.Lock(0, 1);
                locked = true;
            }
            else
            {
                lockProblem = "this system offers no record lock";
            }
        }
        catch (IOException ex) when (HeldElsewhere.Contains(ex.HResult))
        {
            stream.Dispose();
            reason = ex.Message;
            return Refusal.InUse;
        }
        catch (IOException ex)
        {
            lockProblem = ex.Message;
        }
        if (!CanWrite(folder, out reason))
        {
            stream.Dispose();
            return Refusal.NotWritable;
        }
        reason = lockProblem;
        taken = new DataFolderLock(stream, locked);
        return Refusal.None;
    }

    public void Dispose() => _stream.Dispose();

    // The lock file may be writable in a folder that is not, and a full disk still opens files: a new file with a byte in it shows both.
    private static bool CanWrite(string folder, out string reason)
    {
        try
        {
            using (var check = new FileStream(Path.Combine(folder, WriteCheckName), FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose | FileOptions.WriteThrough))
            {
                check.WriteByte(1);
                check.Flush(flushToDisk: true);
            }
            reason = "";
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            reason = ex.Message;
            try
            {
                File.Delete(Path.Combine(folder, WriteCheckName));
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                // A folder that refused the check may refuse its removal too; nothing was written to it.
            }
            return false;
        }
    }
}
