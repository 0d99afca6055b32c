using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Tavlo.Engine.Storage;

/// <summary>
/// Puts written files on the disk in batches: the files handed in while one batch is being flushed
/// go together in the next, so a burst of small files costs a few flushes instead of one each. On
/// Linux a batch is one write-back of each file system it touches (syncfs: every dirty page and one
/// journal commit for all its files); elsewhere, and where that fails, every file is flushed on its own.
/// </summary>
public sealed partial class BatchedFlush
{
    private readonly Lock _lock = new();
    private List<(string Path, TaskCompletionSource Done)> _waiting = [];
    private bool _flushing;

    /// <summary>Completes once the closed file at <paramref name="path"/> is on the disk; faults with the <see cref="IOException"/> of a failed flush.</summary>
    public Task FlushAsync(string path)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (_lock)
        {
            _waiting.Add((path, done));
            if (_flushing)
                return done.Task;
            _flushing = true;
        }
        _ = Task.Run(FlushWaiting);
        return done.Task;
    }

    private void FlushWaiting()
    {
        while (true)
        {
            List<(string Path, TaskCompletionSource Done)> batch;
            lock (_lock)
            {
                if (_waiting.Count == 0)
                {
                    _flushing = false;
                    return;
                }
                batch = _waiting;
                _waiting = [];
            }
            foreach (var folder in batch.GroupBy(file => Path.GetDirectoryName(Path.GetFullPath(file.Path))))
                Flush([.. folder]);
        }
    }

    // Files of one folder share a file system, so one write-back of it covers them all.
    private static void Flush(List<(string Path, TaskCompletionSource Done)> files)
    {
        if (OperatingSystem.IsLinux() && files.Count > 1 && TrySyncFileSystem(files[0].Path))
        {
            foreach (var (_, done) in files)
                done.TrySetResult();
            return;
        }
        foreach (var (path, done) in files)
        {
            try
            {
                using (var stream = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite))
                    stream.Flush(flushToDisk: true);
                done.TrySetResult();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                done.TrySetException(e);
            }
        }
    }

    private static bool TrySyncFileSystem(string path)
    {
        try
        {
            using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            return syncfs(handle) == 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("libc", SetLastError = true)]
    private static partial int syncfs(SafeFileHandle fd);
}
