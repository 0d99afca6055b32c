using System.Diagnostics;

namespace Tavlo.Benchmarks;

/// <summary>
/// Watches a data folder for archives taking their final names (the rename after the flush) and
/// notes, on a clock, when the first download file appeared and when the last archive was stored.
/// </summary>
internal sealed class StoredArchiveWatch : IDisposable
{
    private readonly FileSystemWatcher _watcher;
    private readonly HashSet<string> _waiting;
    private readonly Stopwatch _clock;
    private readonly ManualResetEventSlim _allStored = new();
    private readonly Lock _lock = new();
    private string? _error;

    public StoredArchiveWatch(string folder, IEnumerable<string> archives, Stopwatch clock)
    {
        _waiting = [.. archives];
        _clock = clock;
        _watcher = new FileSystemWatcher(folder) { NotifyFilter = NotifyFilters.FileName, InternalBufferSize = 64 * 1024 };
        _watcher.Created += (_, e) => Note(e.Name, created: true);
        _watcher.Renamed += (_, e) => Note(e.Name, created: false);
        _watcher.Error += (_, e) =>
        {
            _error = e.GetException().Message;
            _allStored.Set();
        };
        _watcher.EnableRaisingEvents = true;
    }

    public TimeSpan FirstFile { get; private set; }

    public TimeSpan LastStored { get; private set; }

    /// <summary>Waits up to <paramref name="timeout"/> for every archive; true once all are stored.</summary>
    public bool WaitAll(TimeSpan timeout)
    {
        bool all = _allStored.Wait(timeout);
        if (_error is not null)
            throw new InvalidOperationException("The data folder's watch failed: " + _error);
        return all;
    }

    public void Dispose()
    {
        _watcher.Dispose();
        _allStored.Dispose();
    }

    private void Note(string? name, bool created)
    {
        var now = _clock.Elapsed;
        lock (_lock)
        {
            if (created)
            {
                if (FirstFile == TimeSpan.Zero)
                    FirstFile = now;
                return;
            }
            if (name is null || !_waiting.Remove(name) || _waiting.Count > 0)
                return;
            LastStored = now;
        }
        _allStored.Set();
    }
}
