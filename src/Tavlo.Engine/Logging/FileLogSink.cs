using System.Globalization;
using System.Text;
using Tavlo.Engine.Platform;

namespace Tavlo.Engine.Logging;

/// <summary>
/// Appends "[LEVEL] yyyy-MM-dd HH:mm:ss.fff message" lines to a UTF-8 file, flushed after every line
/// so that a crash loses nothing already logged. When the next line would take the file past the size
/// cap, the file becomes "&lt;name&gt;.1" (replacing an older one) and a new file is started. A file
/// that cannot be opened or written (read-only, full disk) is dropped for the rest of the run with one
/// line on standard error: the log never stops the game. Thread-safe.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const string DefaultFileName = "tavlo.log";
    public const long DefaultMaxBytes = 4 * 1024 * 1024;

    private readonly long _maxBytes;
    private readonly IClock _clock;
    private readonly Lock _lock = new();
    private readonly TextWriter _errors;
    private FileStream? _stream;

    /// <param name="errors">Where the one line about a dropped file goes; null: standard error.</param>
    public FileLogSink(string path, long maxBytes = DefaultMaxBytes, IClock? clock = null, TextWriter? errors = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxBytes);
        FilePath = Path.GetFullPath(path);
        _maxBytes = maxBytes;
        _clock = clock ?? new SystemClock();
        _errors = errors ?? Console.Error;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            _stream = OpenAppend();
        }
        catch (Exception e) when (IsWriteFailure(e))
        {
            Drop(e);
        }
    }

    /// <summary>
    /// The log of a new run of the program: "tavlo.log" in <paramref name="folder"/> (usually the
    /// persistent-data folder), started empty; the previous run's log becomes "tavlo.log.1".
    /// </summary>
    public static FileLogSink ForRun(string folder, long maxBytes = DefaultMaxBytes, IClock? clock = null, TextWriter? errors = null)
    {
        string path = Path.Combine(folder, DefaultFileName);
        if (File.Exists(path) && new FileInfo(path).Length > 0)
        {
            try
            {
                File.Move(path, path + ".1", overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Another copy of the program may hold it; this run appends, the size cap still holds.
            }
        }
        return new FileLogSink(path, maxBytes, clock, errors);
    }

    public string FilePath { get; }

    public string RotatedPath => FilePath + ".1";

    /// <summary>True once the file could not be written and is no longer tried.</summary>
    public bool Dropped { get; private set; }

    public void Write(LogLevel level, string message)
    {
        string line = string.Create(CultureInfo.InvariantCulture, $"{ConsoleLogSink.Prefix(level)} {_clock.Now:yyyy-MM-dd HH:mm:ss.fff} {message}\n");
        byte[] bytes = Encoding.UTF8.GetBytes(line);
        lock (_lock)
        {
            if (_stream == null)
                return;
            try
            {
                if (_stream.Length > 0 && _stream.Length + bytes.Length > _maxBytes)
                    Rotate();
                _stream!.Write(bytes);
                _stream.Flush();
            }
            catch (Exception e) when (IsWriteFailure(e))
            {
                Drop(e);
            }
        }
    }

    public void Dispose()
    {
        lock (_lock)
        {
            try
            {
                _stream?.Dispose();
            }
            catch (Exception e) when (IsWriteFailure(e))
            {
                Drop(e);
            }
            _stream = null;
        }
    }

    private static bool IsWriteFailure(Exception e) => e is IOException or UnauthorizedAccessException or NotSupportedException;

    private void Drop(Exception e)
    {
        var stream = _stream;
        _stream = null;
        try
        {
            stream?.Dispose();
        }
        catch (Exception again) when (IsWriteFailure(again))
        {
            // The file already failed; what it still held is lost with it.
        }
        if (Dropped)
            return;
        Dropped = true;
        _errors.WriteLine($"The log file {FilePath} cannot be written and is dropped for this run: {e.Message}");
    }

    private void Rotate()
    {
        _stream!.Dispose();
        _stream = null;
        try
        {
            File.Move(FilePath, RotatedPath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Keep appending to the current file rather than lose lines; the next line tries again.
        }
        _stream = OpenAppend();
    }

    // Others may read (and tests delete) the log while the game writes it. Unbuffered: every line is
    // flushed anyway, and nothing is left for a close on a full disk to fail on.
    private FileStream OpenAppend()
        => new(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
}
